namespace Velmora.Progress;

/// <summary>
/// The home menu's side of the first-start gift: it pays the coins through the wallet and
/// welcomes the player. The progress store looks for it in the scene it starts in.
/// </summary>
public interface IFirstStartReward
{
    void RewardCoins(int coins);
}
