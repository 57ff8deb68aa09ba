/*
 * Maps simple type names to component types, and finds, reads, writes and converts their members
 * by reflection. The constructor fills the map once and Find reads it. Member returns the field or
 * property that MemberType, GetValue and SetValue then take, and Convert turns a script's word
 * into a value for it. Script checks and live lookups share Find and Member, so a name means the
 * same in both.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Scenarios;

/// <summary>Component types by the names scripts use, and member access by exact name.</summary>
/// <remarks>
/// Scripts may name any component type of the assemblies they are given and any of its members, so those
/// assemblies must be kept whole in a trimmed or native build: the desktop build roots the engine and the game
/// (TrimmerRootAssembly in Tamsyrn.Desktop.csproj). That is what the two suppressions below rest on.
/// </remarks>
public sealed class TypeIndex
{
    private const string KeptWhole = "the assemblies scripts name are kept whole by the desktop build (TrimmerRootAssembly), so every type and member in them is there";

    /// <summary>
    /// Keys carry no namespace and are case-sensitive: "door" does not find Door.
    /// </summary>
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    /// <summary>
    /// Concrete types are added first, and abstract ones then fill the names still free, so a
    /// concrete Door in a later assembly beats an abstract Door in an earlier one. Within a pass
    /// the first type found keeps the name. The sequence is walked twice, so it must be repeatable.
    /// </summary>
    public TypeIndex(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var type in SafeTypes(assembly))
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract && !type.IsSealed) continue;
                _types.TryAdd(type.Name, type);
            }
        foreach (var assembly in assemblies)
            foreach (var type in SafeTypes(assembly))
                if (typeof(Component).IsAssignableFrom(type)) _types.TryAdd(type.Name, type);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptWhole)]
    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        // GetTypes throws when even one type cannot load; the exception still carries the loaded
        // ones, with null for each failure.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = KeptWhole)]
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
    public Type? Find(string name) => _types.GetValueOrDefault(name);

    public static MemberInfo? Member([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name)
    {
        // DeclaredOnly with the walk up the base types also reaches private members of base
        // classes, which a single lookup would miss. The most derived declaration wins, and a
        // field comes before a property at the same level.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, flags);
            if (field is not null) return field;
            var property = t.GetProperty(name, flags);
            // Indexers are passed over because GetValue and SetValue supply no index.
            if (property is not null && property.GetIndexParameters().Length == 0) return property;
        }
        return null;
    }

    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// The owner may be null only for a static member.
    /// </summary>
    public static object? GetValue(MemberInfo m, object? owner) => m is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)m).GetValue(owner);

    /// <summary>
    /// The value must already suit the member's type, as Convert makes it; a property without a
    /// setter throws.
    /// </summary>
    public static void SetValue(MemberInfo m, object? owner, object? value)
    {
        if (m is FieldInfo f) f.SetValue(owner, value);
        else ((PropertyInfo)m).SetValue(owner, value);
    }

    /// <summary>
    /// Bad text throws rather than returning null: 3000000000 overflows as an int but is fine as a
    /// long. A nullable type is read as its underlying type.
    /// </summary>
    public static object? Convert(string text, Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) return text;
        if (t == typeof(int)) return int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (t == typeof(long)) return long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (t == typeof(double)) return double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (t == typeof(bool))
            return text switch
            {
                "true" or "True" or "1" => true,
                "false" or "False" or "0" => false,
                _ => throw new FormatException("not true or false"),
            };
        // Names must match in case, and an unknown one throws ArgumentException, not
        // FormatException.
        if (t.IsEnum) return Enum.Parse(t, text, ignoreCase: false);
        throw new FormatException($"values of type {t.Name} cannot be set from a script");
    }
}
