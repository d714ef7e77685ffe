using Velmora.Engine.Core;

namespace Velmora.Duel;

// TODO: replace with AudioManager.instance.Play once the named sounds land.
internal static class Sounds
{
    public static void Play(string name) => Host.Current?.PlayedSounds.Add(name);
}
