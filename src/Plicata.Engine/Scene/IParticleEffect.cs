namespace Plicata.Engine.Scene;

/// <summary>
/// What code outside the renderer needs of a particle effect component: whether it still shows particles, and
/// playing or clearing it. With <c>withChildren</c> the call also covers the effects on the object's descendants.
/// </summary>
public interface IParticleEffect
{
    /// <summary>True while the effect emits or still shows particles (any child's too, with <paramref name="withChildren"/>).</summary>
    bool IsAlive(bool withChildren = true);

    void Play(bool withChildren = true);

    /// <summary>Removes every particle at once, leaving the effect stopped or playing as it was.</summary>
    void Clear(bool withChildren = true);
}
