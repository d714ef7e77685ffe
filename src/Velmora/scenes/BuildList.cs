using Velmora.Engine.Core;
using Velmora.Online;
using Velmora.Progress;

namespace Velmora.Scenes;

/// <summary>The six scenes by build index. "Home" and "Shop" are also loaded by name, so their names are fixed.</summary>
public static class BuildList
{
    public const int Splash = 0;
    public const int Home = 1;
    public const int Duel = 2;
    public const int DuelComputer = 3;
    public const int Shop = 4;
    public const int Story = 5;

    /// <summary>The scene the game opens in.</summary>
    public const string StartScene = "Splash";

    public static void Register(SceneManager scenes)
    {
        scenes.Add("Splash", WithServices(SplashScene.Build));
        scenes.Add("Home", WithServices(HomeScene.Build));
        scenes.Add("Duel", WithServices(DuelScene.BuildTwoPlayers));
        scenes.Add("DuelComputer", WithServices(DuelScene.BuildVsComputer));
        scenes.Add("Shop", WithServices(ShopScene.Build));
        scenes.Add("Story", WithServices(StoryScene.Build));
    }

    /// <summary>
    /// Every scene holds the services that live for the whole run first, so they work whichever
    /// scene the game starts in: the named sounds, the progress store (it loads the save file before
    /// anything reads or pays coins), the advert service (whose start-up credits go through the
    /// wallet), the in-app review and the back end (sign-in, the cloud copy, the announcement). The
    /// copies in a later scene remove themselves and the kept ones carry on. The game-services controller is not kept: each scene has its own, which signs
    /// in as it is made.
    /// </summary>
    private static Action<Host> WithServices(Action<Host> build) => host =>
    {
        Content.Sounds.AddAudioManager(host);
        new SceneObject(host, "DataManager").AddComponent<DataManager>();
        new SceneObject(host, "adManager").AddComponent<adManager>();
        new SceneObject(host, "PlayStoreReviewManager").AddComponent<PlayStoreReviewManager>();
        Backend(host);
        new SceneObject(host, "PlayGamesController").AddComponent<PlayGamesController>();
        build(host);
    };

    /// <summary>The sign-in and the cloud copy ride on the kept back-end object, set up before its start-up loads.</summary>
    private static void Backend(Host host)
    {
        var backend = new SceneObject(host, "FirebaseManager");
        backend.AddComponent<SignInManager>();
        backend.AddComponent<StorageManager>();
        backend.AddComponent<FirebaseManager>();
    }
}
