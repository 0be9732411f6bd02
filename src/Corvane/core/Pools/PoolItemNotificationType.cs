namespace Corvane.Core.Runtime.Pools;

/// <summary>How the components of an object are told that it went back into its pool.</summary>
public enum PoolItemNotificationType
{
    None = 0,
    Interface = 1,
    SendMessage = 2,
    BroadcastMessage = 3,
}
