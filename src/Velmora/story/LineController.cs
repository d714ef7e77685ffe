using System.Collections;
using System.Globalization;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Storage;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// The story line's head: runs forward at <see cref="speed"/>, turns by its axis, keeps one heading
/// per trail point for the revive, and decides what each contact means — the finish wins the
/// level, a coin or a star is picked up, anything else is a crash that offers a revive.
/// </summary>
public sealed class LineController : Behaviour
{
    public static LineController? Instance;

    /// <summary>Forward speed, world units per second; 0 while the line stands.</summary>
    public float speed = 2f;

    /// <summary>Turning rate, degrees per second at full deflection; 0 while the line stands.</summary>
    public float rotationSpeed = 250f;

    /// <summary>The axis that steers the line.</summary>
    public string axis = "Horizontal";

    /// <summary>A second axis read beside the first: one player alone may steer with either hand's keys.</summary>
    public string axis2 = "Horizontal2";

    /// <summary>The head's heading (degrees, 0 … 360) before the first frame and at each new trail point.</summary>
    public List<float> oldRotation = new(HistoryCapacity);

    /// <summary>False while the line is a ghost after a revive: it passes through trails.</summary>
    public bool isVisible = true;

    public const string FinishTag = "FinishLine", CoinTag = "Coin", StarTag = "Star", TailTag = "Tail";
    public const string WinPanel = "Win_Panel", RevivePanel = "Revive_Panel";
    public const float WinPanelDelay = 0.5f, RunOnPastFinish = 0.2f, RevivePanelDelay = 0.2f;

    // A long level lays a few thousand points; growing the list then allocates nothing.
    private const int HistoryCapacity = 4096;

    private float horizontal;
    private float _initialSpeed;
    private float _initialRotationSpeed;
    private int tailCounter;
    private Tail? tail;

    static LineController() => AppRun.RegisterReset(() => Instance = null);

    /// <summary>The steering value last read.</summary>
    public float Horizontal => horizontal;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    protected override void Start()
    {
        _initialSpeed = speed;
        _initialRotationSpeed = rotationSpeed;
        oldRotation.Add(Transform.Angle);
    }

    protected override void Update()
    {
        var first = Input.GetAxis(axis);
        var second = axis2.Length > 0 ? Input.GetAxis(axis2) : 0f;
        horizontal = MathF.Abs(second) > MathF.Abs(first) ? second : first;
    }

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        Transform.Translate(0, speed * dt, 0);
        Transform.Rotate(-horizontal * rotationSpeed * dt);

        tail ??= Transform.Parent?.GetChild(1)?.SceneObject.GetComponent<Tail>();
        var count = tail?.points?.Count ?? 0;
        if (tailCounter < count)
        {
            oldRotation.Add(Transform.Angle);
            tailCounter = count;
        }
    }

    /// <summary>The run time counts from now; the line runs again <paramref name="time"/> seconds later.</summary>
    public void PlayLine(float time)
    {
        SetTimeCounting(true);
        StartSequence(WaitToPlay(time));
    }

    /// <summary>The run time stops now; the line stands <paramref name="time"/> seconds later.</summary>
    public void StopLine(float time)
    {
        SetTimeCounting(false);
        StartSequence(WaitToStop(time));
    }

    private IEnumerator WaitToPlay(float time)
    {
        yield return new WaitSeconds(time);
        speed = _initialSpeed;
        rotationSpeed = _initialRotationSpeed;
    }

    private IEnumerator WaitToStop(float time)
    {
        yield return new WaitSeconds(time);
        speed = 0;
        rotationSpeed = 0;
    }

    private static void SetTimeCounting(bool on)
    {
        if (StoryModeManager.instance is { } manager) manager.isTimeCounterActive = on;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag(FinishTag))
        {
            Finish();
        }
        else if (obj.CompareTag(CoinTag))
        {
            StoryModeCoinManager.Instance?.SetCoins(1);
            obj.SetActive(false);
        }
        else if (obj.CompareTag(StarTag))
        {
            AudioManager.Instance?.Play("Star");
            StoryModeStarManager.Instance?.SetStars(1);
            obj.SetActive(false);
            StoryModeStarManager.Instance?.UpdateLevelStarsUI();
        }
        else if (!(obj.CompareTag(TailTag) && !isVisible) && speed != 0)
        {
            Crash();
        }
    }

    private void Finish()
    {
        AudioManager.Instance?.Play("Win");
        StoryModeCoinManager.Instance?.ChangeCoinsUI();
        PanelsManager.Instance?.ActivePanel(WinPanel, WinPanelDelay);
        LevelTrack.Instance?.LevelStars();
        StopLine(RunOnPastFinish);
        SetTimeCounting(false);

        var manager = StoryModeManager.instance;
        if (manager is not null) KeepBestTime(manager);
        StoryModeLeaderboard.Instance?.PostScore();
    }

    private static void KeepBestTime(StoryModeManager manager)
    {
        var key = StoryModeTimeCounterManager.TimeKey(StoryModeLevels.Instance?.GetLevel() ?? 0);
        var best = Preferences.GetFloat(key, -1f);
        if (best == -1f || manager.timeCounter < best)
        {
            Preferences.SetFloat(key, manager.timeCounter);
            Log.Info($"New best time on \"{key}\": {manager.timeCounter.ToString("0.###", CultureInfo.InvariantCulture)} s");
            if (SingleInstance.IsAlive(DataManager.instance)) DataManager.instance!.Save();
            else DataManager.SaveProgress();
        }
    }

    private void Crash()
    {
        AudioManager.Instance?.Play("Collision");
        SetTimeCounting(false);
        StopLine(0);
        PanelsManager.Instance?.ActivePanel(RevivePanel, RevivePanelDelay);
    }
}
