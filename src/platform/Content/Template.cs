namespace ShootingRange.Platform.Content;

/// <summary>A stored object tree from a template file, copied into the scene by <see cref="Hosting.Host.Spawn"/>.</summary>
public sealed class Template
{
    internal Template(string file) => File = file;

    /// <summary>The template's file, relative to the content folder.</summary>
    public string File { get; }

    internal ObjectSpec Root
    {
        get => _root;
        set
        {
            _root = value;
            ObjectCount = value.Count();
        }
    }

    private ObjectSpec _root = null!;

    /// <summary>Objects in one copy of the template.</summary>
    internal int ObjectCount { get; private set; }

    /// <summary>A fresh, unattached copy of the template's objects.</summary>
    internal Hosting.SceneObject Build() => SpecBuilder.Build([Root])[0];

    public override string ToString() => File;
}
