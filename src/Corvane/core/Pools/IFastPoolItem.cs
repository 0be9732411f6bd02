namespace Corvane.Core.Runtime.Pools;

/// <summary>A component that wants to know when its object is put back into a pool.</summary>
public interface IFastPoolItem
{
    void OnFastDestroy();
}
