namespace ShootingRange.Platform.Hosting;

/// <summary>
/// A button's binding to a component's public operation by name, with an optional integer argument;
/// resolved when the content is loaded, so pressing costs no lookup.
/// </summary>
public sealed class OperationBinding
{
    private readonly Action<Component>? _call;
    private readonly Action<Component, int>? _callInt;

    public OperationBinding(Component target, string operation, int? argument = null)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        var info = ComponentTypeInfo.Of(target.GetType());
        if (argument is null)
            _call = info.PublicOperation(operation) ?? throw new ArgumentException(Describe(target.GetType(), operation, null));
        else
            _callInt = info.PublicIntOperation(operation) ?? throw new ArgumentException(Describe(target.GetType(), operation, argument));
    }

    public Component Target { get; }

    public string Operation { get; }

    public int? Argument { get; }

    /// <summary>True when the type has a public operation of that name for the given argument shape.</summary>
    public static bool Exists(Type componentType, string operation, bool withInt)
    {
        var info = ComponentTypeInfo.Of(componentType);
        return withInt ? info.PublicIntOperation(operation) is not null : info.PublicOperation(operation) is not null;
    }

    internal static string Describe(Type type, string operation, int? argument) => argument is null
        ? $"{type.Name} has no public operation '{operation}' taking no argument"
        : $"{type.Name} has no public operation '{operation}' taking one integer";

    /// <summary>Calls the operation; faults go to the caller (the host logs them).</summary>
    public void Invoke()
    {
        if (_call is not null) _call(Target);
        else _callInt!(Target, Argument!.Value);
    }

    public override string ToString() => Argument is null ? $"{Target.GetType().Name}.{Operation}()" : $"{Target.GetType().Name}.{Operation}({Argument})";
}
