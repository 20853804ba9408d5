namespace ShootingRange.Platform.Content;

/// <summary>One thing wrong in a content file: where (file, object path, field) and what.</summary>
public sealed record ContentProblem(string File, string? ObjectPath, string? Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (ObjectPath is not null) where += $": object '{ObjectPath}'";
        if (Field is not null) where += $", {Field}";
        return $"{where}: {Message}";
    }
}
