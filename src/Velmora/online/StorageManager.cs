using System.Collections;
using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Online;

/// <summary>
/// The player's cloud copy of the save file: <see cref="Save"/> uploads the save file whole,
/// <see cref="Load"/> brings the copy down over it once per run at start. It lives on the kept
/// back-end object, so the home menu, the shop and the game scenes all reach the same one; the
/// first copy registers, a later one only when none is live. It also fetches the home menu's
/// announcement (<see cref="Load_Announcement"/>).
/// <para>The home menu binds its panels to <see cref="LoadingOpened"/>, <see cref="LoadingClosed"/>
/// and <see cref="ErrorShown"/>; <see cref="IsLoading"/> says whether a load is under way for a
/// screen that starts in the middle of one.</para>
/// </summary>
public sealed class StorageManager : Behaviour
{
    public const string OfflineText = "Error: Internet connection not reachable\nConnect to internet to load and save data";

    public static StorageManager? Instance;

    /// <summary>Set whenever a save attempt has ended, whatever its outcome; the shop's save panel reads and clears it.</summary>
    public bool IsSaved;

    /// <summary>The save file's full path, taken before the first load or save.</summary>
    public string filePath = "";

    /// <summary>A load has opened the loading panel and not closed it yet.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Open the loading panel (and start its time limit).</summary>
    public event Action? LoadingOpened;

    /// <summary>Close the loading panel (and end its time limit).</summary>
    public event Action? LoadingClosed;

    /// <summary>Show the error panel with this text.</summary>
    public event Action<string>? ErrorShown;

    /// <summary>A slow server gives the fallback after this long.</summary>
    public static readonly TimeSpan AnnouncementTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Far more than a few lines of news; a larger body is refused, not cut.</summary>
    public const int AnnouncementLimit = 64 * 1024;

    static StorageManager() => AppRun.RegisterReset(() => Instance = null);

    private static OnlineServices? Services => OnlineServices.Current;

    protected override void Awake()
    {
        SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);
        filePath = SaveSystem.Path();
    }

    /// <summary>Uploads the save file to the signed-in player's cloud copy.</summary>
    public void Save()
    {
        if (Services is not { } online)
        {
            Log.Info("Cloud save: " + (OnlineServices.Problem ?? OnlineConfig.NotConfiguredText));
            IsSaved = true;
            return;
        }

        if (!NetworkReachability.IsReachable(online.Config))
        {
            Log.Info("No Internet connection");
            IsSaved = true;
            return;
        }

        if (online.Auth.CurrentUser is null)
        {
            Log.Info("Not signin");
            IsSaved = true;
            return;
        }

        byte[] bytes;
        try
        {
            // A save asked for earlier in this frame goes into the file first.
            SaveSystem.WriteWaiting();
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file could not be read for the cloud copy: {e.Message}");
            IsSaved = true;
            return;
        }

        online.Saves.Upload(bytes, error =>
        {
            if (error is null) Log.Info("Finished uploading...");
            else Log.Error("Cloud save failed: " + error);
            IsSaved = true;
        });
    }

    /// <summary>Brings the signed-in player's cloud copy down over the save file; the start-up calls it once per run.</summary>
    public void Load()
    {
        if (Services is not { } online) return;
        if (!NetworkReachability.IsReachable(online.Config))
        {
            Log.Info("No Internet connection");
            ErrorShown?.Invoke(OfflineText);
            return;
        }

        if (online.Auth.CurrentUser is null)
        {
            Log.Info("Not signin");
            return;
        }

        IsLoading = true;
        LoadingOpened?.Invoke();
        online.Saves.Download(Downloaded);
    }

    private void Downloaded(CloudCopy copy)
    {
        switch (copy.Status)
        {
            case CloudCopyStatus.NotFound:
                Log.Info("Not Loaded");
                CloseLoading();
                break;
            case CloudCopyStatus.Failed:
                Log.Error("Cloud copy not loaded: " + copy.Error);
                CloseLoading();
                ErrorShown?.Invoke("Error:\n" + copy.Error);
                break;
            default:
                Log.Info("Cloud copy found");
                Replace(copy.Bytes!);
                break;
        }
    }

    /// <summary>
    /// Only a copy that reads as a save replaces the file (the local one kept as the backup, as
    /// every save does); anything else would wipe the player's progress on this machine.
    /// </summary>
    private void Replace(byte[] bytes)
    {
        var read = SaveFileReader.Read(bytes);
        if (read.NewData is null)
        {
            Log.Error($"The cloud copy is not a readable save ({read.Error ?? "it holds a " + read.RootClass}); the save file on this machine is kept.");
            CloseLoading();
            return;
        }

        try
        {
            SaveSystem.WriteSaveFile(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The cloud copy could not be written over the save file: {e.Message}");
            CloseLoading();
            ErrorShown?.Invoke("Error:\n" + e.Message);
            return;
        }

        Log.Info("Downloaded");
        CloseLoading();
        DataManager.LoadProgress();
    }

    private void CloseLoading()
    {
        IsLoading = false;
        LoadingClosed?.Invoke();
    }

    public static string FallbackAnnouncement(string version) => "What's new\n<sprite name=party>v." + version + "\n<sprite name=fix>Bug Fixes";

    public void Load_Announcement() => StartSequence(Announcement());

    private IEnumerator Announcement()
    {
        var label = AnnouncementLabel();
        if (label is null)
        {
            Log.Warning("The home menu has no announcement label; the news is not fetched.");
            yield break;
        }

        var address = GameSettings.Current.AnnouncementUrl;
        string? problem;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("No announcement address is set; showing this version's note.");
            label.Text = FallbackAnnouncement(SystemServices.Current.AppVersion);
            yield break;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"\"{address}\" is not an http or https address";
        }
        else
        {
            var request = Task.Run(() => WebFetch.GetAsync(uri, AnnouncementTimeout, AnnouncementLimit));
            yield return new WaitUntil(() => request.IsCompleted);
            var answer = request.IsCompletedSuccessfully ? request.Result : new WebAnswer(null, request.Exception?.GetBaseException().Message ?? "the request was cancelled");
            if (answer.Body is { } body && !label.SceneObject.IsDestroyed)
            {
                label.Text = Encoding.UTF8.GetString(body);
                yield break;
            }

            problem = answer.Problem;
        }

        Log.Error($"Announcement not loaded: {problem}");
        if (!label.SceneObject.IsDestroyed) label.Text = FallbackAnnouncement(SystemServices.Current.AppVersion);
    }

    /// <summary>The panel's fourth child's first child's first child.</summary>
    private static Label? AnnouncementLabel()
    {
        var home = SingleInstance.IsAlive(HomeManager.Instance) ? HomeManager.Instance : null;
        var panel = home?.GetPanel("Announcement_Panel");
        return panel?.Transform.GetChild(3)?.GetChild(0)?.GetChild(0)?.SceneObject.GetComponent<Label>();
    }
}
