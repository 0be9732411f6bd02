/// <summary>Marker for the game assembly, used to find its types and embedded data.</summary>
public static class GameAssembly
{
}
