namespace Plicata.Engine.Diagnostics;

/// <summary>
/// Why the engine's reflection over the game's own types is safe in a trimmed, ahead-of-time compiled build: the
/// player build keeps every member of the game's assemblies (Plicata.csproj roots them), so the fields, methods and
/// constructors reached by name or by a runtime type are all there.
/// </summary>
internal static class Reflected
{
    public const string Category = "Trimming";

    public const string GameTypesRooted =
        "Only the game's own types (scene objects' components, stored records, serializable data) are reflected on here; the published build roots the game's assemblies, so none of their members are trimmed away.";
}
