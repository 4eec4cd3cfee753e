using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Google.Protobuf.Reflection;

namespace Protocol;

/// <summary>
/// Text forms of protocol enumeration values. The schema name ("TABLE_MODE_PRIVATE_CLASSIC") is the
/// only form used in JSON and in JSON map keys; the short name ("PrivateClassic") is the system's own
/// text wherever a value becomes text outside JSON (preference keys, analytics, log lines).
/// </summary>
public static class ProtoEnum
{
    /// <summary>The short name of a value, e.g. <c>Api.TableMode.PrivateClassic</c> gives "PrivateClassic".
    /// A number the schema does not name gives its decimal text.</summary>
    public static string ShortName<T>(T value) where T : struct, Enum => Cache<T>.Short(value);

    /// <summary>The schema name of a value, e.g. "TABLE_MODE_CLASSIC", as JSON and JSON map keys spell it.
    /// A number the schema does not name gives its decimal text.</summary>
    public static string SchemaName<T>(T value) where T : struct, Enum => Cache<T>.Schema(value);

    public static string ShortName(EnumValueDescriptor value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return ShortName(value.EnumDescriptor.Name, value.Name);
    }

    /// <summary>
    /// The short-name rule on plain texts: strip the type name when the value name begins with it
    /// (letter by letter, case ignored, the value's underscores skipped) together with the underscore
    /// after it, then write the rest in PascalCase.
    /// </summary>
    public static string ShortName(string enumTypeName, string schemaName)
    {
        ArgumentNullException.ThrowIfNull(enumTypeName);
        ArgumentNullException.ThrowIfNull(schemaName);
        return ToPascalCase(StripTypePrefix(enumTypeName, schemaName));
    }

    private static string StripTypePrefix(string typeName, string valueName)
    {
        int v = 0;
        foreach (char t in typeName)
        {
            if (t == '_')
            {
                continue;
            }

            while (v < valueName.Length && valueName[v] == '_')
            {
                v++;
            }

            if (v == valueName.Length || char.ToLowerInvariant(valueName[v]) != char.ToLowerInvariant(t))
            {
                return valueName;
            }

            v++;
        }

        // Drop the separator; a name that is nothing but its type's name stays whole.
        while (v < valueName.Length && valueName[v] == '_')
        {
            v++;
        }

        return v == valueName.Length ? valueName : valueName[v..];
    }

    private static string ToPascalCase(string text)
    {
        var result = new StringBuilder(text.Length);
        char previous = '_';
        foreach (char c in text)
        {
            if (c == '_')
            {
                previous = c;
                continue;
            }

            if (char.IsAsciiLetter(c))
            {
                if (previous == '_' || char.IsAsciiDigit(previous))
                {
                    result.Append(char.ToUpperInvariant(c));
                }
                else if (char.IsAsciiLetterLower(previous))
                {
                    result.Append(c);
                }
                else
                {
                    result.Append(char.ToLowerInvariant(c));
                }
            }
            else
            {
                result.Append(c);
            }

            previous = c;
        }

        return result.ToString();
    }

    private static class Cache<T> where T : struct, Enum
    {
        private static readonly Dictionary<int, string> ShortNames = [];
        private static readonly Dictionary<int, string> SchemaNames = [];
        private static readonly bool IsInt = Enum.GetUnderlyingType(typeof(T)) == typeof(int);

        static Cache()
        {
            if (ProtoSchema.EnumFor(typeof(T)) is not { } descriptor)
            {
                return;
            }

            foreach (var value in descriptor.Values)
            {
                // Aliases keep the first name, as the generated code does.
                ShortNames.TryAdd(value.Number, ShortName(descriptor.Name, value.Name));
                SchemaNames.TryAdd(value.Number, value.Name);
            }
        }

        public static string Short(T value) => Lookup(ShortNames, value);

        public static string Schema(T value) => Lookup(SchemaNames, value);

        private static string Lookup(Dictionary<int, string> names, T value)
        {
            if (!IsInt)
            {
                return value.ToString();
            }

            int number = Unsafe.As<T, int>(ref value);
            if (names.TryGetValue(number, out var name))
            {
                return name;
            }

            // Not a protocol enumeration at all: its own member name is the nearest thing.
            return names.Count == 0 ? value.ToString() : number.ToString(CultureInfo.InvariantCulture);
        }
    }
}
