using Velmora.Engine.Core;

namespace Velmora.Tests;

internal static class HostSounds
{
    extension(Host host)
    {
        /// <summary>The named sounds the host played, as scripts' "expect sound" sees them.</summary>
        public Engine.Hosting.PlayedSounds PlayedSounds => Engine.Hosting.PlayedSounds.Of(host);
    }
}
