/*
 * Writes save files byte by byte, without SavesManager, so that tests can produce content the real
 * writer would not.
 */
using System.Text;

namespace ZorlunLaunch.Tests.Foundation;

/// <summary>Hand-made save files, to feed the loader what a damaged or foreign file would hold.</summary>
internal static class SaveFileBuilder
{
    /// <summary>
    /// Tag bytes that precede a value and tell the loader how to read it.
    /// </summary>
    public const byte Bool = 1;
    public const byte Int32 = 2;
    public const byte Single = 4;
    public const byte String = 6;

    /// <summary>
    /// Marker 1 means a record follows: type name, field count, then name, tag and value per field.
    /// Tag and value are not checked against each other, so they can disagree on purpose.
    /// </summary>
    public static byte[] Record(string typeName, params (string Name, byte Tag, Action<BinaryWriter> Value)[] fields) =>
        Build(w =>
        {
            w.Write((byte)1);
            w.Write(typeName);
            w.Write7BitEncodedInt(fields.Length);
            foreach (var field in fields)
            {
                w.Write(field.Name);
                w.Write(field.Tag);
                field.Value(w);
            }
        });

    public static byte[] Build(Action<BinaryWriter> body, string magic = "ZLSV", byte version = 1)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it; leaveOpen keeps the stream usable for ToArray.
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(Encoding.ASCII.GetBytes(magic));
            writer.Write(version);
            body(writer);
        }

        return stream.ToArray();
    }

    public static (string, byte, Action<BinaryWriter>) IntField(string name, int value) => (name, Int32, w => w.Write(value));
}
