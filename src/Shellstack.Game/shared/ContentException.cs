namespace Shellstack.Game.Shared;

/// <summary>Authored data that cannot be used: names the file and, where there is one, the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string problem)
        : base(field == null ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    public string? Field { get; }
    public string Problem { get; }
}
