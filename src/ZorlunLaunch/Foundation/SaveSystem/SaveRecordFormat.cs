/*
 * Turns one save record into bytes and back. Write walks the members that a SaveRecordType lists
 * and emits each as name, tag and value; Read checks the header and the type name first, then
 * creates an empty record and sets its members by name. Reading goes through the nested Reader,
 * whose single position only moves forward, so the calls must follow the order in which Write laid
 * the parts down. SavesManager does the file access and passes in the path, which is used here
 * only for error texts.
 */
using System.Buffers.Binary;
using System.Text;

namespace OrvaneGames.SaveSystem;

/// <summary>
/// The bytes of a save file. Self-describing, so a file can be checked before anything is built from it:
/// <code>
/// "ZLSV"  format tag (4 bytes), then format version 1 (1 byte)
/// 0 | 1   no record / a record (1 byte)
/// name    the record's registered type name
/// count   number of fields, then per field: name, value tag (1 byte), value
/// </code>
/// Texts and counts use a 7-bit variable-length prefix; numbers are little-endian. Reading builds only
/// the type the caller asked for, and only when the file names that type's registered name.
/// </summary>
internal static class SaveRecordFormat
{
    /// <summary>
    /// Read accepts exactly this value, so changing it makes files written with the earlier number
    /// unreadable.
    /// </summary>
    public const byte Version = 1;

    private const byte NoRecord = 0;
    private const byte HasRecord = 1;

    private static readonly byte[] Magic = "ZLSV"u8.ToArray();
    /// <summary>
    /// Throws on malformed text in both directions instead of putting in replacement characters. A
    /// lone surrogate makes Write fail with EncoderFallbackException, which SavesManager.SaveToFile
    /// logs; bad bytes in a file become a damaged-file error in ReadString.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The type may be null only when the record is null too. Such a save is six bytes long: four
    /// of tag, one of version and one marker.
    /// </summary>
    public static byte[] Write(SaveRecordType? type, object? record)
    {
        using var buffer = new MemoryStream(64);
        using (var writer = new BinaryWriter(buffer, StrictUtf8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(Version);
            if (record is null)
            {
                writer.Write(NoRecord);
            }
            else
            {
                writer.Write(HasRecord);
                writer.Write(type!.Name);
                // Has the same 7-bit form as the length prefix BinaryWriter puts before a string,
                // so ReadCount serves for both.
                writer.Write7BitEncodedInt(type.Members.Length);
                foreach (SaveRecordType.Member member in type.Members)
                {
                    writer.Write(member.Name);
                    WriteValue(writer, member.Tag, member.Get(record));
                }
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a record of <paramref name="expected"/>'s type. <paramref name="isRegistered"/> only words
    /// the error for a file that holds another record. Every problem is an InvalidDataException naming
    /// <paramref name="path"/>.
    /// </summary>
    public static object? Read(ReadOnlySpan<byte> bytes, string path, SaveRecordType expected, Func<string, bool> isRegistered)
    {
        var reader = new Reader(bytes, path);
        // The length is compared first because slicing a span shorter than the tag would throw
        // ArgumentOutOfRangeException rather than the promised InvalidDataException.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new InvalidDataException($"Save file {path} is not a save file (no save format tag).");
        }

        reader.Skip(Magic.Length);
        byte version = reader.ReadByte();
        if (version != Version)
        {
            throw new InvalidDataException($"Save file {path} has format version {version}, which this game cannot read.");
        }

        byte presence = reader.ReadByte();
        if (presence == NoRecord)
        {
            reader.ExpectEnd();
            return null;
        }

        if (presence != HasRecord)
        {
            throw reader.Damaged("unknown record marker");
        }

        string name = reader.ReadString();
        if (name != expected.Name)
        {
            throw new InvalidDataException(isRegistered(name)
                ? $"Save file {path} holds a '{name}' record, not the requested '{expected.Name}'."
                : $"Save file {path} names the type '{name}', which is not a registered save record.");
        }

        // Members the file does not mention keep the value the record's constructor gave them, so
        // a save made before a member was added still loads.
        object record = expected.Create();
        // The count only bounds the loop and sizes no buffer. A count larger than the data holds
        // ends in the truncation error from Take.
        int count = reader.ReadCount();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string fieldName = reader.ReadString();
            if (!seen.Add(fieldName))
            {
                throw reader.Damaged($"field '{fieldName}' appears twice");
            }

            var tag = (SaveValueTag)reader.ReadByte();
            // The value is read before the name is looked up, since its tag alone tells how many
            // bytes it takes. Skipping an unknown field without this would leave the reader in the
            // middle of the data.
            object? value = reader.ReadValue(tag, fieldName);
            if (!expected.TryGetMember(fieldName, out SaveRecordType.Member member))
            {
                // A field from another layout of the record: skipped, the others still load.
                continue;
            }

            // Tags must match exactly, with no widening: an Int32 in the file does not load into a
            // member that is now a long. The one exception is NullString, which Write uses for a
            // string member that is null.
            bool fits = tag == member.Tag || (tag == SaveValueTag.NullString && member.Tag == SaveValueTag.String);
            if (!fits)
            {
                throw new InvalidDataException(
                    $"Save file {path}: field '{fieldName}' holds a {tag} value, but {expected.Name}.{fieldName} is a {member.Tag}.");
            }

            member.Set(record, value);
        }

        reader.ExpectEnd();
        return record;
    }

    /// <summary>
    /// The casts unbox, so the value must have exactly the type its tag stands for;
    /// SaveRecordType.TagFor chose the tag from the member's declared type.
    /// </summary>
    private static void WriteValue(BinaryWriter writer, SaveValueTag tag, object? value)
    {
        switch (tag)
        {
            case SaveValueTag.Bool:
                writer.Write((byte)tag);
                writer.Write((bool)value! ? (byte)1 : (byte)0);
                break;
            case SaveValueTag.Int32:
                writer.Write((byte)tag);
                writer.Write((int)value!);
                break;
            case SaveValueTag.Int64:
                writer.Write((byte)tag);
                writer.Write((long)value!);
                break;
            case SaveValueTag.Single:
                writer.Write((byte)tag);
                writer.Write((float)value!);
                break;
            case SaveValueTag.Double:
                writer.Write((byte)tag);
                writer.Write((double)value!);
                break;
            // Must stay ahead of the default case, which takes the remaining strings and cannot
            // write a null.
            case SaveValueTag.String when value is null:
                writer.Write((byte)SaveValueTag.NullString);
                break;
            default:
                writer.Write((byte)SaveValueTag.String);
                writer.Write((string)value!);
                break;
        }
    }

    /// <summary>
    /// A cursor over the file's bytes. It is a mutable struct, so a copy would advance separately
    /// from the one Read holds.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private readonly string _path;
        private int _position;

        public Reader(ReadOnlySpan<byte> bytes, string path)
        {
            _bytes = bytes;
            _path = path;
            _position = 0;
        }

        public void Skip(int count) => Take(count);

        public byte ReadByte() => Take(1)[0];

        /// <summary>
        /// Reads seven bits per byte, lowest group first, until a byte has its top bit clear. The
        /// bytes 0xAC 0x02 give 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300.
        /// </summary>
        public int ReadCount()
        {
            int value = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = ReadByte();
                // The fifth byte can add only bits 28 to 30. Anything above 0x07 would set the
                // sign bit, overflow or ask for a sixth byte, so a returned count is never
                // negative.
                if (shift == 28 && b > 0x07)
                {
                    break;
                }

                value |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    return value;
                }
            }

            throw Damaged("a length is out of range");
        }

        public string ReadString()
        {
            // The prefix counts UTF-8 bytes, not characters.
            int length = ReadCount();
            ReadOnlySpan<byte> text = Take(length);
            try
            {
                return StrictUtf8.GetString(text);
            }
            catch (DecoderFallbackException)
            {
                throw Damaged("a text is not valid UTF-8");
            }
        }

        public object? ReadValue(SaveValueTag tag, string fieldName) => tag switch
        {
            SaveValueTag.Bool => ReadBool(fieldName),
            SaveValueTag.Int32 => BinaryPrimitives.ReadInt32LittleEndian(Take(4)),
            SaveValueTag.Int64 => BinaryPrimitives.ReadInt64LittleEndian(Take(8)),
            SaveValueTag.Single => BinaryPrimitives.ReadSingleLittleEndian(Take(4)),
            SaveValueTag.Double => BinaryPrimitives.ReadDoubleLittleEndian(Take(8)),
            SaveValueTag.String => ReadString(),
            SaveValueTag.NullString => null,
            _ => throw Damaged($"field '{fieldName}' has an unknown value tag {(byte)tag}"),
        };

        public void ExpectEnd()
        {
            if (_position != _bytes.Length)
            {
                throw Damaged($"{_bytes.Length - _position} unexpected bytes after the record");
            }
        }

        /// <summary>
        /// Returns the exception for the caller to throw, which lets it stand in switch arms. The
        /// reported byte is the position after what was last read: a bad record marker, at offset
        /// 5, is reported at byte 6.
        /// </summary>
        public InvalidDataException Damaged(string problem) =>
            new($"Save file {_path} is damaged: {problem} (at byte {_position}).");

        private bool ReadBool(string fieldName) => ReadByte() switch
        {
            0 => false,
            1 => true,
            _ => throw Damaged($"field '{fieldName}' has an invalid true/false value"),
        };

        /// <summary>
        /// Every read passes through here, so this one check keeps them all inside the data.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count)
        {
            // Comparing with the bytes left, rather than adding count to the position, cannot
            // overflow even for a count near int.MaxValue.
            if (count > _bytes.Length - _position)
            {
                throw new InvalidDataException($"Save file {_path} is truncated: it ends at byte {_bytes.Length}, inside the record.");
            }

            ReadOnlySpan<byte> slice = _bytes.Slice(_position, count);
            _position += count;
            return slice;
        }
    }
}
