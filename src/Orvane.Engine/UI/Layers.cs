namespace Orvane.Engine.UI;

/// <summary>
/// Names for the numbers in <see cref="Core.GameObject.Layer"/> (0..31). "Default" (0) and "UI" (5)
/// always exist; the game registers its own names at start-up. Names are matched exactly.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;

    public const int UI = 5;

    /// <summary>The first number <see cref="Register(string)"/> hands out; lower ones are the engine's.</summary>
    public const int FirstUserLayer = 8;

    private static readonly string[] Names = new string[Count];

    static Layers() => ResetForTests();

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : string.Empty;

    /// <summary>Gives <paramref name="name"/> the next free layer from <see cref="FirstUserLayer"/> on; a name already known keeps its layer.</summary>
    public static int Register(string name)
    {
        CheckName(name);
        var existing = NameToLayer(name);
        if (existing >= 0)
        {
            return existing;
        }

        for (var i = FirstUserLayer; i < Count; i++)
        {
            if (Names[i].Length == 0)
            {
                Names[i] = name;
                return i;
            }
        }

        throw new InvalidOperationException($"No free layer is left for '{name}'; all {Count} are named.");
    }

    /// <summary>Names a particular layer. A name may stand for one layer only, and a named layer keeps its name.</summary>
    public static void Register(string name, int layer)
    {
        CheckName(name);
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers run from 0 to {Count - 1}.");
        }

        var existing = NameToLayer(name);
        if (existing == layer)
        {
            return;
        }

        if (existing >= 0)
        {
            throw new InvalidOperationException($"Layer name '{name}' already stands for layer {existing}.");
        }

        if (Names[layer].Length != 0)
        {
            throw new InvalidOperationException($"Layer {layer} is already named '{Names[layer]}'.");
        }

        Names[layer] = name;
    }

    /// <summary>Back to the engine's own names only.</summary>
    public static void ResetForTests()
    {
        Array.Fill(Names, string.Empty);
        Names[Default] = "Default";
        Names[UI] = "UI";
    }

    private static void CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A layer needs a name that is not blank.", nameof(name));
        }
    }
}
