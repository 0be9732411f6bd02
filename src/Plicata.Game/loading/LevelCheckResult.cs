/// <summary>What the level checker found for one level file: passed or the first fault, and how many folding orders pass.</summary>
public sealed record LevelCheckResult(string Source, string Name, int Plates, int Attachments, int PassingOrders, int PossibleOrders, string? Fault)
{
    public bool Passed => Fault == null;

    /// <summary>The checker's one line for this level.</summary>
    public string Line => Passed
        ? $"ok    {Source}: {Plates} plates, attachments {Attachments}, {PassingOrders} of {PossibleOrders} folding orders pass"
        : $"FAIL  {Source}: {Fault}";
}
