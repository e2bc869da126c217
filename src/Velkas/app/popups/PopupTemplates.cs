using Velkas.Engine.Core;

namespace Velkas.App;

/// <summary>The numbered popup templates that the first scene hands to the controller; each popup class registers its own.</summary>
public static class PopupTemplates
{
    public static readonly Template?[] table = new Template?[PopupIndex.COUNT];

    public static void register(int index, Template template) => table[index] = template;
}
