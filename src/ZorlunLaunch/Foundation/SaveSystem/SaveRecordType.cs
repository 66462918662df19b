/*
 * Describes by reflection how one class is stored, so that SaveRecordFormat can write and fill its
 * objects without knowing the class. For scans the public instance fields and properties, gives
 * each a value tag through TagFor, and sorts them into the order in which they are written.
 * Writing then walks Members and calls Get, while reading starts from Create, finds members with
 * TryGetMember and calls Set. SavesManager builds one when a type is registered, so an unsupported
 * member fails there and not at the first save.
 */
using System.Reflection;

namespace OrvaneGames.SaveSystem;

/// <summary>
/// A record type the game registered with the save system: its name in save files, how to make an
/// empty one, and its stored members (public fields and public get/set properties, in declaration order).
/// </summary>
internal sealed class SaveRecordType
{
    private readonly Dictionary<string, Member> _byName;

    private SaveRecordType(string name, Type type, Func<object> create, Member[] members)
    {
        Name = name;
        Type = type;
        Create = create;
        Members = members;
        // Field names match case-sensitively, as in the reader's duplicate check. Add throws
        // ArgumentException if two members share a name.
        _byName = new Dictionary<string, Member>(members.Length, StringComparer.Ordinal);
        foreach (Member member in members)
        {
            _byName.Add(member.Name, member);
        }
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// Makes a new object at each call, so loaded records never share an instance.
    /// </summary>
    public Func<object> Create { get; }

    public Member[] Members { get; }

    public static SaveRecordType For<T>(string name)
        where T : class, new()
    {
        Type type = typeof(T);
        var members = new List<(int Token, Member Member)>();
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly)
            {
                throw new ArgumentException($"Save record {type.FullName}: field '{field.Name}' is read-only and could not be loaded back.");
            }

            members.Add((field.MetadataToken, new Member(field.Name, TagFor(type, field.Name, field.FieldType), field.GetValue, field.SetValue)));
        }

        foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers need arguments, and a property without a public getter could not be read
            // when saving; both are passed over silently, unlike a read-only field, which is
            // refused.
            if (property.GetIndexParameters().Length > 0 || property.GetMethod?.IsPublic != true)
            {
                continue;
            }

            if (property.SetMethod?.IsPublic != true)
            {
                // Derived values (no setter) are not stored; they follow from the stored ones.
                continue;
            }

            members.Add((property.MetadataToken, new Member(property.Name, TagFor(type, property.Name, property.PropertyType), property.GetValue, property.SetValue)));
        }

        // Reflection promises no order, so the metadata tokens supply one. A token's high byte is
        // its table, 0x04 for fields and 0x17 for properties, so fields come before properties.
        // The order shapes only the written bytes, since loading goes by name.
        members.Sort(static (a, b) => a.Token.CompareTo(b.Token));
        var ordered = new Member[members.Count];
        for (int i = 0; i < ordered.Length; i++)
        {
            ordered[i] = members[i].Member;
        }

        return new SaveRecordType(name, type, static () => new T(), ordered);
    }

    public bool TryGetMember(string name, out Member member) => _byName.TryGetValue(name, out member!);

    /// <summary>
    /// Compares exact types, so an enum or an int? is refused just like a class or a list.
    /// </summary>
    private static SaveValueTag TagFor(Type owner, string memberName, Type memberType)
    {
        if (memberType == typeof(bool))
        {
            return SaveValueTag.Bool;
        }

        if (memberType == typeof(int))
        {
            return SaveValueTag.Int32;
        }

        if (memberType == typeof(long))
        {
            return SaveValueTag.Int64;
        }

        if (memberType == typeof(float))
        {
            return SaveValueTag.Single;
        }

        if (memberType == typeof(double))
        {
            return SaveValueTag.Double;
        }

        if (memberType == typeof(string))
        {
            return SaveValueTag.String;
        }

        throw new ArgumentException(
            $"Save record {owner.FullName}: member '{memberName}' is a {memberType.Name}; save records hold only bool, int, long, float, double and string.");
    }

    /// <summary>One stored member.</summary>
    internal sealed record Member(string Name, SaveValueTag Tag, Func<object?, object?> Get, Action<object?, object?> Set);
}
