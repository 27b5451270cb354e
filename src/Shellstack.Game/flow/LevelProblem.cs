namespace Shellstack.Game.Flow;

/// <summary>One thing wrong with a level file: where (file, entity, field) and what.</summary>
public sealed record LevelProblem(string File, string Entity, string Field, string Message)
{
    public override string ToString() => $"{File}: {Entity}: {Field}: {Message}";

    public ContentException ToException() => new(File, Entity == LevelChecker.WholeLevel ? Field : $"{Entity}.{Field}", Message);
}
