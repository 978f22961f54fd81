namespace Brickway.Game.Content.Levels;

/// <summary>A level file that is missing or malformed; names the file and the field at fault.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem)
        : base($"{file}: {(field.Length == 0 ? string.Empty : $"field '{field}' ")}{problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }

    public string Field { get; }
}
