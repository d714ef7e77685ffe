using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Shell;

namespace Velmora.Duel;

/// <summary>
/// A duel line's head: moves forward each fixed step, turns by its axis (or lets the computer
/// move it), and on touching a border, a trail or the other head stops and scores the round
/// for the other player.
/// </summary>
public sealed class Head : Behaviour
{
    /// <summary>Driven by the computer opponent instead of an input axis.</summary>
    public bool vsComputer;

    /// <summary>Forward speed, world units per second.</summary>
    public float speed = 2f;

    /// <summary>Turning rate, degrees per second at full axis deflection.</summary>
    public float rotationSpeed = 250f;

    /// <summary>The input axis that steers this head.</summary>
    public string axis = "Horizontal";

    /// <summary>The running match score; kept across the round reloads.</summary>
    public static int scorePlayer1;
    public static int scorePlayer2;

    private float horizontal;
    private bool scored;
    private bool missingBotLogged;
    private readonly string HeadTag = "Player1Head";
    private readonly string Head2Tag = "Player2Head";
    private readonly string TailTag = "Player1Tail";
    private readonly string Tail2Tag = "Player2Tail";
    private const string BorderTag = "Border";

    static Head() => AppRun.RegisterReset(() =>
    {
        scorePlayer1 = 0;
        scorePlayer2 = 0;
    });

    /// <summary>The steering value last read (tests and the on-screen hints read it).</summary>
    public float Horizontal => horizontal;

    protected override void Update()
    {
        if (!vsComputer) horizontal = Input.GetAxis(axis);
    }

    protected override void FixedUpdate()
    {
        if (vsComputer)
        {
            if (SingleInstance.IsAlive(Bot.instance))
            {
                Bot.instance!.BotMovement();
            }
            else if (!missingBotLogged)
            {
                // A scene set-up fault: say it once, not fifty times a second.
                missingBotLogged = true;
                Log.Error($"\"{SceneObject.Path}\" is driven by the computer, but the scene has no Bot: the head stands still.");
            }

            return;
        }

        var dt = Time.FixedDeltaTime;
        Transform.Translate(0, speed * dt, 0);
        Transform.Rotate(-horizontal * rotationSpeed * dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var otherTag = other.Tag;
        if (otherTag != HeadTag && otherTag != Head2Tag && otherTag != TailTag && otherTag != Tail2Tag && otherTag != BorderTag)
            return;

        AudioManager.Instance?.Play("Collision");
        speed = 0;
        rotationSpeed = 0;
        if (vsComputer && SingleInstance.IsAlive(Bot.instance)) Bot.instance!.speed = 0;

        if (CompareTag(HeadTag) && otherTag != HeadTag)
        {
            if (!scored) scorePlayer2 += 1;
            scored = true;
        }
        else if (CompareTag(Head2Tag) && otherTag != Head2Tag)
        {
            if (!scored) scorePlayer1 += 1;
            scored = true;
        }

        GameManager.scorePlayer1 = scorePlayer1;
        GameManager.scorePlayer2 = scorePlayer2;
        Invoke(nameof(CheckResult), 0.1f);
        if (scorePlayer1 <= GameManager.rounds - 1 && scorePlayer2 <= GameManager.rounds - 1) LoadScene();
    }

    private void CheckResult()
    {
        if (SingleInstance.IsAlive(GameManager.instance)) GameManager.instance!.CheckScore();
        else Log.Error("No GameManager in the scene to check the score.");
    }

    private void LoadScene() => Scenes.LoadScene(Scenes.ActiveSceneIndex);
}
