using Velmora.Engine.Core;
using Velmora.Platform;

namespace Velmora.Online;

/// <summary>
/// The back-end start-up, once per run: checks that online play is at hand, loads the cloud copy
/// of the save file, and saves it to the cloud whenever the app is paused outside the shop (the
/// shop saves through its own buttons). Kept across scene loads; a later copy removes its object.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    public const string ShopScene = "Shop";

    public static FirebaseManager? Instance;

    /// <summary>The online services, once the check has found everything at hand; null before.</summary>
    public OnlineServices? app;

    static FirebaseManager() => AppRun.RegisterReset(() => Instance = null);

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.KeepAcrossLoads);

    protected override void Start()
    {
        if (Instance != this) return;
        if (OnlineServices.Current is not { } online)
        {
            // Not configured is a normal offline build; settings given but wrong deserve a warning.
            if (OnlineServices.Problem == OnlineConfig.NotConfiguredText) Log.Info(OnlineServices.Problem);
            else Log.Warning(OnlineServices.Problem ?? OnlineConfig.NotConfiguredText);
            return;
        }

        online.CheckDependencies(problem =>
        {
            if (problem is null)
            {
                app = online;
                Log.Info("Firebase is ready to use by your game");
            }
            else
            {
                Log.Error($"Could not resolve all Firebase dependencies: {problem}");
            }
        });
        StorageManager.Instance?.Load();
    }

    protected override void OnAppPause(bool paused)
    {
        if (Instance != this) return;
        if (Scenes.ActiveSceneName == ShopScene)
        {
            Log.Info("Shop -- click save button --");
            return;
        }

        if (!paused) return;
        Log.Info("---------SAVE DATA----------");
        StorageManager.Instance?.Save();
    }
}
