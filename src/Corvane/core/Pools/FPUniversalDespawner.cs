using System.Collections;
using Plicata.Engine.Audio;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Pools;

/// <summary>
/// Gives its own object back to the pool <see cref="TargetPoolID"/> after a delay, or once its sound has stopped
/// or its particle effect has died out (checked once a second). A pool that does not exist yet is made from this
/// very object. The pool re-arms it through <see cref="OnFastInstantiate"/> when it hands the object out again.
/// </summary>
public class FPUniversalDespawner : Component, IFastPoolItem
{
    public int targetPoolID;

    public bool despawnDelayed;

    public float delay;

    public bool despawnOnParticlesDead;

    public bool resetParticleSystem;

    public bool despawnOnAudioSourceStop;

    [NonSerialized] public bool needCheck;

    [NonSerialized] private AudioSource? audioSrc;

    [NonSerialized] private IParticleEffect? particleSys;

    private static readonly Wait CheckInterval = Wait.Seconds(1f);

    public int TargetPoolID
    {
        get => targetPoolID;
        set => targetPoolID = value;
    }

    public bool DespawnDelayed => despawnDelayed;

    public float Delay => delay;

    public bool DespawnOnParticlesDead => despawnOnParticlesDead;

    public bool ResetParticleSystem => resetParticleSystem;

    public bool DespawnOnAudioSourceStop => despawnOnAudioSourceStop;

    protected override void Start()
    {
        if (despawnDelayed)
        {
            StartRoutine(Despawn(delay));
            return;
        }
        if (despawnOnAudioSourceStop)
        {
            audioSrc = GetComponentInChildren<AudioSource>(true);
            needCheck = true;
        }
        if (despawnOnParticlesDead)
        {
            particleSys = GetComponentInChildren<IParticleEffect>(true);
            needCheck = true;
        }
        if (needCheck)
        {
            StartRoutine(CheckAlive());
        }
    }

    /// <summary>Re-arms the despawner for an object handed out again by its pool.</summary>
    public void OnFastInstantiate()
    {
        if (!sceneObject.activeInHierarchy)
        {
            return;
        }
        if (despawnDelayed)
        {
            StartRoutine(Despawn(delay));
        }
        if (needCheck)
        {
            StartRoutine(CheckAlive());
        }
        if (despawnOnParticlesDead && resetParticleSystem && particleSys != null)
        {
            particleSys.Play(true);
        }
    }

    public void OnFastDestroy()
    {
        StopAllRoutines();
        if (despawnOnParticlesDead && resetParticleSystem && particleSys != null)
        {
            particleSys.Clear(true);
        }
    }

    public IEnumerator Despawn(float despawn_delay)
    {
        yield return Wait.Seconds(despawn_delay);
        // This routine is among those stopped: it still runs to its end, which holds no further wait.
        StopAllRoutines();
        if (FastPoolManager.Instance == null)
        {
            Log.Error("FastPoolManager is not present in the scene or being disabled! AutoDespawn will not working on GameObject " + name);
            yield break;
        }
        FastPoolManager.GetPool(targetPoolID, sceneObject, false)?.FastDestroy(sceneObject);
    }

    public IEnumerator CheckAlive()
    {
        while (true)
        {
            yield return CheckInterval;
            var soundOver = despawnOnAudioSourceStop && audioSrc != null && !audioSrc.isPlaying;
            var particlesOver = despawnOnParticlesDead && particleSys != null && !particleSys.IsAlive(true);
            if (soundOver || particlesOver)
            {
                StartRoutine(Despawn(0f));
                yield break;
            }
        }
    }
}
