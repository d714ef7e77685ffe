namespace Velmora.Progress;

/// <summary>
/// The current save record. Members are serialised in declaration order, so the order here
/// is part of the file format.
/// </summary>
[Serializable]
public class PlayerNewData
{
    /// <summary>Coin balance.</summary>
    public int money;

    /// <summary>Owned line colours, by shop index.</summary>
    public bool[]? color;

    /// <summary>Owned head shapes, by shop index.</summary>
    public bool[]? head;

    /// <summary>Owned trail effects, by shop index.</summary>
    public bool[]? effect;

    /// <summary>Owned arenas, by shop index.</summary>
    public bool[]? arena;

    /// <summary>Total story stars.</summary>
    public int stars;

    /// <summary>Best stars per story level, one decimal digit per level.</summary>
    public string? starsLevels;

    /// <summary>Best time per story level in seconds, −1 when the level has no time yet.</summary>
    public float[]? timeLevels;
}
