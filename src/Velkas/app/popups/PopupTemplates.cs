using System.Reflection;
using Velkas.Engine.Core;

namespace Velkas.App;

/// <summary>
/// Marks the static method that builds a popup template, <c>GameObject name(Transform? parent)</c>, and gives the
/// template its number. The component class that declares the method is the popup's component: the popup keeps its
/// component, its template and its number in one place.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PopupTemplateAttribute(int index) : Attribute
{
    public int index { get; } = index;

    /// <summary>The template's name; the declaring class's name when not given.</summary>
    public string? name { get; set; }
}

/// <summary>A registered template: its number, the component class that declares it, and the template.</summary>
public sealed record PopupTemplateEntry(int index, Type popup, Template template);

/// <summary>
/// The numbered popup templates that the first scene hands to the controller, collected from every method marked
/// with <see cref="PopupTemplateAttribute"/>.
/// </summary>
public static class PopupTemplates
{
    public static readonly Template?[] table = new Template?[PopupIndex.COUNT];

    private static IReadOnlyList<PopupTemplateEntry>? registered;

    /// <summary>Every popup template of the program, by number.</summary>
    public static IReadOnlyList<PopupTemplateEntry> all => registered ??= find(typeof(PopupTemplates).Assembly.GetTypes());

    /// <summary>Puts every registered template into <see cref="table"/> (before the first scene hands it over).</summary>
    public static void register()
    {
        foreach (var entry in all) table[entry.index] = entry.template;
    }

    /// <summary>The number of the one template whose component is, derives from or implements <paramref name="popup"/>; -1 when none or several.</summary>
    public static int indexOf(Type popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var index = -1;
        foreach (var entry in all)
        {
            if (!popup.IsAssignableFrom(entry.popup)) continue;
            if (index >= 0 && index != entry.index) return -1;
            index = entry.index;
        }
        return index;
    }

    /// <summary>The templates marked on the component classes of <paramref name="types"/>, by number; a number out of range or taken twice, or a builder of the wrong shape, is refused.</summary>
    public static IReadOnlyList<PopupTemplateEntry> find(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var found = new SortedDictionary<int, PopupTemplateEntry>();
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            // a template's class is its popup's component
            if (!type.IsSubclassOf(typeof(Component))) continue;
            foreach (var method in type.GetMethods(statics))
            {
                if (!method.IsDefined(typeof(PopupTemplateAttribute), false)) continue;
                var mark = method.GetCustomAttribute<PopupTemplateAttribute>()!;
                var where = type.Name + "." + method.Name;
                if (mark.index is < 0 or >= PopupIndex.COUNT)
                    throw new InvalidOperationException("popup template " + mark.index + " of " + where + " is outside the table");
                if (found.TryGetValue(mark.index, out var taken))
                    throw new InvalidOperationException("popup template " + mark.index + " is registered by " + taken.popup.Name + " and " + type.Name);
                if (method.ReturnType != typeof(GameObject) || method.GetParameters() is not [{ } parent] || parent.ParameterType != typeof(Transform))
                    throw new InvalidOperationException(where + " must take the parent transform and return the popup's object");
                var build = method.CreateDelegate<Func<Transform?, GameObject>>();
                found[mark.index] = new PopupTemplateEntry(mark.index, type, Template.FromFactory(mark.name ?? type.Name, build));
            }
        }
        return [.. found.Values];
    }
}
