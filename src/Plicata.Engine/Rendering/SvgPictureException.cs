namespace Plicata.Engine.Rendering;

/// <summary>A picture file that breaks one of the rules of <see cref="SvgPictureFile"/>; the message names the file first.</summary>
public sealed class SvgPictureException(string path, string problem) : Exception(path + ": " + problem)
{
    /// <summary>The full path of the refused file.</summary>
    public string Path { get; } = path;

    /// <summary>What is wrong with it, without the file's name.</summary>
    public string Problem { get; } = problem;
}
