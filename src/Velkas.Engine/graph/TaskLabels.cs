using System.Text.RegularExpressions;

namespace Velkas.Engine.Graph;

/// <summary>Task labels may carry rich-text tags ("&lt;color=#119966&gt;MoveTurnIndicator&lt;/color&gt;").</summary>
public static partial class TaskLabels
{
    /// <summary>The label without its <c>b</c>, <c>i</c>, <c>size</c> and <c>color</c> tags.</summary>
    public static string Plain(string label) => RichTag().Replace(label, "");

    [GeneratedRegex(@"</?(b|i|size|color)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTag();
}
