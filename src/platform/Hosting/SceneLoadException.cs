namespace ShootingRange.Platform.Hosting;

/// <summary>A scene was asked for that the scene list does not have.</summary>
public sealed class SceneLoadException(string message) : Exception(message);
