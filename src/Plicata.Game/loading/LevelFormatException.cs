/// <summary>A content file that cannot be used; the message names the file and what is wrong with it.</summary>
public sealed class LevelFormatException(string file, string problem) : Exception(file + ": " + problem)
{
    public string File { get; } = file;

    public string Problem { get; } = problem;
}
