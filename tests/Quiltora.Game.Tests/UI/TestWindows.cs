/*
 * Gives tests windows that append a word to Journal in each hook, so call order can be asserted;
 * the empty subclasses differ only by class, which is what the window manager's lookups go by.
 */
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.UI;

/// <summary>A window that writes its hooks into a journal.</summary>
internal class JournalWindow : UserInterface
{
    public readonly List<string> Journal = new();

    protected override void BeforeOpen() => Journal.Add("before-open");

    protected override void _UI_OnOpen() => Journal.Add("on-open");

    protected override void BeforeClose() => Journal.Add("before-close");

    protected override void OnClose() => Journal.Add("on-close");
}

internal sealed class MenuWindow : JournalWindow;

internal sealed class DialogWindow : JournalWindow;

internal sealed class ToastWindow : JournalWindow;

internal sealed class ClosableWindow : UIWithCloseButton;
