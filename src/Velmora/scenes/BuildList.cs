using Velmora.Engine.Core;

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
    public const string StartScene = "Home";

    public static void Register(SceneManager scenes)
    {
        scenes.Add("Splash", WithSounds(PlaceholderScene.Splash));
        scenes.Add("Home", WithSounds(HomeScene.Build));
        scenes.Add("Duel", WithSounds(DuelScene.BuildTwoPlayers));
        scenes.Add("DuelComputer", WithSounds(DuelScene.BuildVsComputer));
        scenes.Add("Shop", WithSounds(PlaceholderScene.Shop));
        scenes.Add("Story", WithSounds(host => PlaceholderScene.Build(host, "Story", "Ten levels to the finish line")));
    }

    /// <summary>
    /// Every scene holds the named-sound service first, so sounds work whichever scene the game
    /// starts in; the copy in a later scene removes itself and the kept one plays on.
    /// </summary>
    private static Action<Host> WithSounds(Action<Host> build) => host =>
    {
        Content.Sounds.AddAudioManager(host);
        build(host);
    };
}
