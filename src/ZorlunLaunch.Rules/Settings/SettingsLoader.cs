using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZorlunLaunch.Settings;

/// <summary>
/// Reads the designer's settings files (assets/settings/&lt;Name&gt;.json next to the game) into their
/// settings types. Member names match without regard to case; members left out keep the values the
/// type's constructor gives. Anything wrong (a missing or malformed file, an unknown member, a value of
/// the wrong kind, a member given twice, values that do not fit together) is a
/// <see cref="SettingsException"/> naming the file and the field, so the designer can fix it at once.
/// </summary>
public static class SettingsLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonSerializerOptions SerializerOptions = CreateSerializerOptions();

    /// <summary>The folder the game's settings files are shipped in.</summary>
    public static string SettingsDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "settings");

    /// <summary>Loads the file named after the settings type, e.g. BalanceSettings.json.</summary>
    public static T Load<T>()
        where T : class => Load<T>(typeof(T).Name);

    /// <summary>Loads a settings file from <see cref="SettingsDirectory"/>; ".json" is added when the name has no extension.</summary>
    public static T Load<T>(string fileName)
        where T : class => Load<T>(fileName, SettingsDirectory);

    /// <summary>Loads a settings file from the given folder; ".json" is added when the name has no extension.</summary>
    public static T Load<T>(string fileName, string directory)
        where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (!Path.HasExtension(fileName))
        {
            fileName += ".json";
        }

        var path = Path.Combine(directory, fileName);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SettingsException(fileName, null, $"file not found at {path}.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException(fileName, null, $"could not be read from {path}: {e.Message}", e);
        }

        return Parse<T>(json, fileName);
    }

    /// <summary>Reads settings from JSON text; <paramref name="fileName"/> is only used to name errors.</summary>
    public static T Parse<T>(string json, string fileName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        CheckSyntaxAndDuplicates(json, fileName);

        T? settings;
        try
        {
            settings = JsonSerializer.Deserialize<T>(json, SerializerOptions);
        }
        catch (JsonException e)
        {
            throw Describe(e, typeof(T), fileName);
        }

        if (settings is null)
        {
            throw new SettingsException(fileName, null, $"must hold a {typeof(T).Name} object, not null.");
        }

        if (settings is IValidatedSettings validated)
        {
            validated.Validate(fileName);
        }

        return settings;
    }

    private static JsonSerializerOptions CreateSerializerOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            IncludeFields = true,
            AllowDuplicateProperties = false,
        };

        // Designers write labels by name ("Perfect"); numbers still work.
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    // The serializer reports neither malformed text nor repeated members in words a designer can use,
    // so the text is walked first: syntax errors with their line, members given twice (in any case).
    private static void CheckSyntaxAndDuplicates(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SettingsException(fileName, null, $"is not valid JSON{LineOf(e)}: {WithoutPosition(e.Message)}", e);
        }

        using (document)
        {
            var duplicate = FindDuplicate(document.RootElement, "");
            if (duplicate is not null)
            {
                throw new SettingsException(fileName, duplicate, "is given more than once.");
            }
        }
    }

    private static string? FindDuplicate(JsonElement element, string path)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var member in element.EnumerateObject())
            {
                var memberPath = path.Length == 0 ? member.Name : $"{path}.{member.Name}";
                if (!seen.Add(member.Name))
                {
                    return memberPath;
                }

                var inner = FindDuplicate(member.Value, memberPath);
                if (inner is not null)
                {
                    return inner;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                var inner = FindDuplicate(item, $"{path}[{index}]");
                if (inner is not null)
                {
                    return inner;
                }

                index++;
            }
        }

        return null;
    }

    private static SettingsException Describe(JsonException e, Type root, string fileName)
    {
        var field = FieldOf(e.Path);
        if (field is null)
        {
            return new SettingsException(fileName, null, $"must hold a {root.Name} object{LineOf(e)}.", e);
        }

        var resolved = Resolve(root, field, out var owner, out var missingMember);
        if (resolved is null && missingMember is not null)
        {
            return new SettingsException(fileName, field, $"is not a setting of {owner!.Name}{LineOf(e)}.", e);
        }

        var expected = resolved is null ? "a value of another kind" : Singular(resolved);
        return new SettingsException(fileName, field, $"must be {expected}{LineOf(e)}.", e);
    }

    // "$.TapScoreSettings[0].Tap" -> "TapScoreSettings[0].Tap"; the root itself has no field.
    private static string? FieldOf(string? jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$")
        {
            return null;
        }

        return jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    // Walks a field path through the settings type. Returns the field's type, or null when a member
    // on the way does not exist (then missingMember and owner say which) or the path cannot be read.
    private static Type? Resolve(Type root, string field, out Type? owner, out string? missingMember)
    {
        owner = null;
        missingMember = null;
        var type = root;
        var position = 0;
        while (position < field.Length)
        {
            if (field[position] == '.')
            {
                position++;
                continue;
            }

            if (field[position] == '[')
            {
                var close = field.IndexOf(']', position);
                if (close < 0)
                {
                    return null;
                }

                var element = ElementType(type);
                if (element is null)
                {
                    return null;
                }

                type = element;
                position = close + 1;
                continue;
            }

            var end = field.IndexOfAny(['.', '['], position);
            if (end < 0)
            {
                end = field.Length;
            }

            var name = field[position..end];
            var memberType = MemberType(type, name);
            if (memberType is null)
            {
                owner = type;
                missingMember = name;
                return null;
            }

            type = memberType;
            position = end;
        }

        return type;
    }

    private static Type? MemberType(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var property in type.GetProperties(flags))
        {
            if (Matches(property, name))
            {
                return property.PropertyType;
            }
        }

        foreach (var field in type.GetFields(flags))
        {
            if (Matches(field, name))
            {
                return field.FieldType;
            }
        }

        return null;
    }

    private static bool Matches(MemberInfo member, string name)
    {
        var jsonName = member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? member.Name;
        return string.Equals(jsonName, name, StringComparison.OrdinalIgnoreCase);
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        if (type == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(type))
        {
            return null;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IEnumerable<>))
        {
            return type.GetGenericArguments()[0];
        }

        foreach (var contract in type.GetInterfaces())
        {
            if (contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IEnumerable<>))
            {
                return contract.GetGenericArguments()[0];
            }
        }

        return null;
    }

    private static string Singular(Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return $"{Singular(nullable)} or null";
        }

        if (type.IsEnum)
        {
            return $"one of {string.Join(", ", Enum.GetNames(type))}";
        }

        if (IsWholeNumber(type))
        {
            return "a whole number";
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "a number";
        }

        if (type == typeof(bool))
        {
            return "true or false";
        }

        if (type == typeof(string))
        {
            return "a text";
        }

        var element = ElementType(type);
        return element is null ? $"a {type.Name} object" : $"a list of {Plural(element)}";
    }

    private static string Plural(Type type)
    {
        if (type.IsEnum)
        {
            return $"{type.Name} names";
        }

        if (IsWholeNumber(type))
        {
            return "whole numbers";
        }

        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return "numbers";
        }

        if (type == typeof(bool))
        {
            return "true/false values";
        }

        if (type == typeof(string))
        {
            return "texts";
        }

        return ElementType(type) is null ? $"{type.Name} objects" : "lists";
    }

    private static bool IsWholeNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    private static string LineOf(JsonException e) => e.LineNumber is { } line ? $" (line {line + 1})" : "";

    // The reader appends its own "LineNumber: .. | BytePositionInLine: .." which we give as a line.
    private static string WithoutPosition(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd();
    }
}
