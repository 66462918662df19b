namespace Orvane.Engine.Cameras;

/// <summary>
/// A blend for one pair of virtual cameras, named by their objects' names; <see cref="Any"/> stands for
/// every camera on that side.
/// </summary>
public readonly record struct CameraBlendRule
{
    /// <summary>The wildcard camera name.</summary>
    public const string Any = "any";

    public CameraBlendRule(string from, string to, CameraBlendDefinition blend)
    {
        From = from ?? throw new ArgumentNullException(nameof(from));
        To = to ?? throw new ArgumentNullException(nameof(to));
        Blend = blend;
    }

    public string From { get; }

    public string To { get; }

    public CameraBlendDefinition Blend { get; }
}
