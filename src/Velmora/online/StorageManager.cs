using System.Collections;
using System.Text;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Shell;

namespace Velmora.Online;

/// <summary>
/// The storage service: for now the home menu's announcement, fetched from the "announcementUrl"
/// setting at every start of the home menu and shown as rich text, or a note naming this version
/// when it cannot be fetched. The first copy registers; a later one only when none is live.
/// </summary>
public sealed class StorageManager : Behaviour
{
    public static StorageManager? Instance;

    /// <summary>A slow server gives the fallback after this long.</summary>
    public static readonly TimeSpan AnnouncementTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Far more than a few lines of news; a larger body is refused, not cut.</summary>
    public const int AnnouncementLimit = 64 * 1024;

    static StorageManager() => AppRun.RegisterReset(() => Instance = null);

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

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
