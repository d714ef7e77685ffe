namespace Velmora.Progress;

/// <summary>
/// The record of the first save format: coins and owned items only. Kept so that an old file
/// can be read and migrated once; the game never writes it.
/// </summary>
[Serializable]
public class PlayerData
{
    public int money;
    public bool[]? color;
    public bool[]? head;
    public bool[]? effect;
    public bool[]? arena;
}
