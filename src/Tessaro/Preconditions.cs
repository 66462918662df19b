using System.Diagnostics.CodeAnalysis;

namespace Tessaro;

/// <summary>
/// Argument and state checks used across the bus. Each failure carries exactly the message given, so the
/// error log shows the bus's own wording. Generic so that checking a value-typed key never boxes it.
/// </summary>
public static class Preconditions
{
    /// <summary>Fails as a null-reference error when <paramref name="reference"/> is null.</summary>
    public static T CheckNotNull<T>([NotNull] T reference, string errorMessage)
    {
        if (reference is null)
        {
            throw new NullReferenceException(errorMessage);
        }

        return reference;
    }

    /// <summary>Fails as a null-argument error when <paramref name="reference"/> is null.</summary>
    public static T CheckNotNullArgument<T>([NotNull] T reference, string errorMessage)
    {
        if (reference is null)
        {
            // No parameter name: the message must read exactly as given.
            throw new ArgumentNullException(null, errorMessage);
        }

        return reference;
    }

    /// <summary>Fails as an invalid-argument error when <paramref name="expression"/> is false.</summary>
    public static void CheckArgument([DoesNotReturnIf(false)] bool expression, string errorMessage)
    {
        if (!expression)
        {
            throw new ArgumentException(errorMessage);
        }
    }
}
