using System.Numerics;
using Plicata.Engine.Rendering;

/// <summary>
/// The hand cursor's switches, one set per world: the static settings of <see cref="HandController"/> read and
/// write the set of the current world, so a recording build's choices stay with the game they were made for.
/// </summary>
public sealed class HandSettings
{
    public bool isShowHand;

    public bool isHandShadow;

    public bool isHandFollowMouse;

    public Vector2 handOffset;

    public float handRotation;

    public bool isFrame16x9;

    public Vector2Int frameSize = new(9, 16);

    public int handTypeIndex = 1;

    /// <summary>The set of the current world (or of no world, for a part run without one).</summary>
    public static HandSettings Current => Plicata.Engine.EngineServices.Current.State.Get<HandSettings>();
}
