namespace Ringlet.Engine.Particles;

/// <summary>Whether live particles move with their emitter (local) or stay where they were born (world), as a trail does.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}
