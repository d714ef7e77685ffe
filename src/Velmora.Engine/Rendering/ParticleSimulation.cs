using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>Advances a host's live particle systems once per frame, in the update stage of the frame rather than while drawing.</summary>
internal sealed class ParticleSimulation : IHostSystem
{
    private readonly List<ParticleSystem> live = new();

    public void Add(ParticleSystem system) => live.Add(system);

    public void Remove(ParticleSystem system) => live.Remove(system);

    public void AfterFrame()
    {
        for (var i = 0; i < live.Count; i++)
        {
            var system = live[i];
            // Particles of a scene held under an overlay wait with it.
            if (system.Host.IsSceneHeld && system.Host.IsHeld(system.SceneObject)) continue;
            system.Simulate(system.Host.Time.DeltaTime);
        }
    }
}
