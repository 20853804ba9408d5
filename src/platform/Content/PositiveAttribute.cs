namespace ShootingRange.Platform.Content;

/// <summary>
/// A number (or every part of a vector) that content must give above zero, such as a mass or a collider's
/// size; the loader refuses zero and negative values with the file, object and field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PositiveAttribute : Attribute
{
    /// <summary>An all-zero value is allowed too, where zero means "not set".</summary>
    public bool OrZero { get; init; }

    /// <summary>Any part may be zero on its own (a flat size), none below it.</summary>
    public bool ZeroParts { get; init; }
}
