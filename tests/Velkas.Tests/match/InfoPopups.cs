using Velkas.Match.Flow;

namespace Velkas.Tests.Match;

/// <summary>The popups of a test table: the information popups go to <see cref="info"/> (title and text).</summary>
internal sealed class InfoPopups : NoPopups
{
    public Action<string, string> info = (_, _) => { };

    public override void showInfoPopup(string title, string content, Action? onOk, string captionKey) => info(title, content);
}
