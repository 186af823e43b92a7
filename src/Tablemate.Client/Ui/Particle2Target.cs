using Tablemate.Engine;
using Tablemate.Engine.Particles;

namespace Tablemate.Client.Ui;

/// <summary>
/// Pulls the particles of the particle system on its node into a target: the system simulates in the target's
/// space, and every frame each particle moves the fraction <see cref="speed"/> of its remaining way to the target.
/// </summary>
[LuaClass("Particle2Target")]
public sealed class Particle2Target : Behaviour
{
    public ParticleSystem? par;
    public Particle[] arrPar = [];
    public int arrCount;
    Transform? targetTransform;

    public float speed { get; set; } = 0.1f;

    public Transform? target
    {
        get => targetTransform;
        set => SetTarget(value);
    }

    protected override void Awake()
    {
        par = GetComponent<ParticleSystem>();
        if (par == null) Logger.Warning($"Particle2Target on {Node.Path}: the node has no particle system");
        else arrPar = new Particle[par.MaxParticles];
    }

    public void SetTarget(Transform? transform)
    {
        targetTransform = transform;
        if (par == null) return;
        par.SimulationSpace = transform != null ? ParticleSimulationSpace.Custom : ParticleSimulationSpace.World;
        par.CustomSimulationSpace = transform;
    }

    public void Play()
    {
        if (par is { IsPlaying: false }) par.Play(withChildren: true);
    }

    public void Play(Transform transform)
    {
        SetTarget(transform);
        Play();
    }

    protected override void LateUpdate()
    {
        if (par == null || targetTransform == null || !par.IsPlaying && par.ParticleCount == 0) return;
        if (targetTransform.Node.IsDestroyed)
        {
            // Particles live in the target's space; without it they would jump to the world origin.
            Logger.Warning($"Particle2Target on {Node.Path}: the target was destroyed; its particles are cleared");
            targetTransform = null;
            par.Stop(withChildren: true, clear: true);
            return;
        }
        if (arrPar.Length < par.MaxParticles) arrPar = new Particle[par.MaxParticles];
        arrCount = par.GetParticles(arrPar);
        var keep = 1 - Math.Clamp(speed, 0, 1);
        for (var i = 0; i < arrCount; i++) arrPar[i].Position *= keep;
        par.SetParticles(arrPar, arrCount);
    }
}
