namespace ZelvonDrift.Engine;

/// <summary>
/// What a <see cref="JsonUtility.FromJson{T}(string, JsonReadReport)"/> read had to leave out or keep at its old
/// value. Problems are collected here instead of being logged one by one, so the caller can tell a whole read from
/// a repaired one and say so once.
/// </summary>
public sealed class JsonReadReport
{
    private readonly List<string> problems = new();

    /// <summary>
    /// A list or array element that cannot be read is left out and the others are kept, instead of the whole list
    /// keeping its old value. Only for lists whose positions carry no meaning (sets, logs of values).
    /// </summary>
    public bool SkipBadElements { get; init; }

    /// <summary>One line per problem, naming the field ("SaveData.scores[1] expects ...").</summary>
    public IReadOnlyList<string> Problems => problems;

    internal void Add(string problem) => problems.Add(problem);
}
