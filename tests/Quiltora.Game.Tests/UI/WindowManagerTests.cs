/*
 * Checks how UIController and its windows open, close and look each other up, and where the shared
 * shadow goes. Each test builds windows in a UIScene, hands them to scene.Start, which registers
 * them in the order given, and then acts through calls or pointer clicks. Windows without clips
 * finish opening or closing within the call; windows with clips need frames, so those tests step
 * the scene. Journal shows which hooks ran, shadowOwners lists the owners with the latest opened
 * first, and scene.Order shows the active siblings from back to front.
 */
using System.Numerics;
using Quiltora.Engine;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.UI;

public sealed class WindowManagerTests : IDisposable
{
    private readonly UIScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A window that writes its hooks into a journal.</summary>
    private class JournalWindow : UserInterface
    {
        /// <summary>
        /// Entries stay in call order and are not cleared between openings, so a test compares the
        /// whole history.
        /// </summary>
        public readonly List<string> Journal = new();

        protected override void BeforeOpen() => Journal.Add("before-open");

        protected override void _UI_OnOpen() => Journal.Add("on-open");

        protected override void BeforeClose() => Journal.Add("before-close");

        protected override void OnClose() => Journal.Add("on-close");
    }

    /// <summary>
    /// Within this class the nested names hide the windows of the same names in the namespace. Each
    /// needs its own class because the manager finds windows by exact class, and the class name is
    /// also the object name that scene.Order prints.
    /// </summary>
    private sealed class MenuWindow : JournalWindow;

    private sealed class DialogWindow : JournalWindow;

    private sealed class ToastWindow : JournalWindow;

    private sealed class ClosableWindow : UIWithCloseButton;

    [Fact]
    public void Without_clips_open_and_close_run_their_hooks_within_the_call()
    {
        var menu = scene.Window<MenuWindow>();
        scene.Start([menu]);
        var closed = new List<UserInterface>();
        UIController.OnUserInterfaceClosed += closed.Add;

        Assert.Same(menu, UserInterface.Show<MenuWindow>());
        Assert.True(menu.IsOpen);
        Assert.Equal(["before-open", "on-open"], menu.Journal);

        UserInterface.Hide<MenuWindow>();
        Assert.False(menu.IsOpen);
        Assert.Equal(["before-open", "on-open", "before-close", "on-close"], menu.Journal);
        // The closed event has fired once by the time Hide returns, since there is no clip to wait
        // for.
        Assert.Equal([menu], closed);

        // Closing a closed window returns false, runs no hook and raises no event, so the journal
        // stays at four entries.
        Assert.False(menu.Close());
        Assert.Equal(4, menu.Journal.Count);
        Assert.Single(closed);
    }

    [Fact]
    public void With_clips_a_window_opens_and_closes_when_its_clips_end()
    {
        var dialog = scene.Window<DialogWindow>(clips: true);
        scene.Start([dialog]);

        scene.Manager!.OpenUI<DialogWindow>();
        Assert.True(dialog.IsOpen);
        // IsOpen is already true, but the open hook waits for the clip's end. Code that needs a
        // fully shown window must rely on the hook, not on IsOpen.
        Assert.Equal(["before-open"], dialog.Journal);
        Assert.True(scene.Driver.StepUntil(() => dialog.Journal.Contains("on-open"), 30));
        Assert.Equal(1f, dialog.SceneObject.LocalScale.X, 3);
        Assert.Equal(1f, dialog.SceneObject.GetComponent<OpacityGroup>()!.Alpha, 3);

        // True means that closing has begun. The window stays open and keeps its shadow until the
        // clip ends, and only before-close has run.
        Assert.True(dialog.Close());
        Assert.True(dialog.IsOpen);
        Assert.True(scene.Shadow.SceneObject.ActiveSelf);
        Assert.Equal("before-close", dialog.Journal[^1]);
        var frames = 0;
        // Counts the frames of the close clip; the limit of 30 keeps a clip that never ends from
        // hanging the test.
        while (dialog.IsOpen && frames < 30)
        {
            scene.Step();
            frames++;
        }
        Assert.False(dialog.IsOpen);
        // About a fifth of a second at 60 frames per second.
        Assert.InRange(frames, 11, 14);
        Assert.Equal("on-close", dialog.Journal[^1]);
        Assert.False(scene.Shadow.SceneObject.ActiveSelf);
        Assert.Equal(0f, dialog.SceneObject.GetComponent<OpacityGroup>()!.Alpha, 3);
    }

    /// <summary>
    /// Three frames are well short of the open clip's end. Closing then drops the pending on-open
    /// for good, so a window can get its close hooks without ever having had on-open.
    /// </summary>
    [Fact]
    public void Closing_while_the_open_clip_plays_skips_the_open_hook()
    {
        var dialog = scene.Window<DialogWindow>(clips: true);
        scene.Start([dialog]);
        dialog.Open();
        scene.Step(3);
        dialog.Close();
        scene.Step(30);
        Assert.False(dialog.IsOpen);
        Assert.Equal(["before-open", "before-close", "on-close"], dialog.Journal);
    }

    /// <summary>
    /// A window without a shadow, like the toast, neither joins the owners nor moves the shadow.
    /// Closing the front owner moves the shadow under the next one, and closing the last owner
    /// hides it.
    /// </summary>
    [Fact]
    public void The_shadow_lies_beneath_the_most_recent_owner()
    {
        var menu = scene.Window<MenuWindow>();
        var dialog = scene.Window<DialogWindow>();
        var toast = scene.Window<ToastWindow>(shadow: false);
        var ui = scene.Start([menu, dialog, toast]);

        menu.Open();
        Assert.Equal("Shadow MenuWindow", scene.Order);
        dialog.Open();
        Assert.Equal([dialog, menu], ui.shadowOwners);
        Assert.Equal("MenuWindow Shadow DialogWindow", scene.Order);

        toast.Open();
        Assert.Equal([dialog, menu], ui.shadowOwners);
        Assert.Equal("MenuWindow Shadow DialogWindow ToastWindow", scene.Order);

        dialog.Close();
        Assert.Equal([menu], ui.shadowOwners);
        Assert.Equal("Shadow MenuWindow ToastWindow", scene.Order);
        menu.Close();
        Assert.Empty(ui.shadowOwners);
        Assert.Equal("ToastWindow", scene.Order);
    }

    [Fact]
    public void Closing_an_owner_behind_the_front_one_puts_the_shadow_back_under_the_front()
    {
        // Siblings keep this order throughout: opening a window moves only the shadow, so the
        // toast is still drawn above a dialog opened later.
        var menu = scene.Window<MenuWindow>();
        var dialog = scene.Window<DialogWindow>();
        var toast = scene.Window<ToastWindow>();
        var ui = scene.Start([menu, dialog, toast]);
        menu.Open();
        toast.Open();
        Assert.Equal("MenuWindow Shadow ToastWindow", scene.Order);

        // The shadow stood after the dialog: it lands one place lower than directly beneath it.
        dialog.Open();
        Assert.Equal([dialog, toast, menu], ui.shadowOwners);
        Assert.Equal("Shadow MenuWindow DialogWindow ToastWindow", scene.Order);

        // The toast is not the front owner, yet closing it places the shadow again, now directly
        // beneath the dialog.
        toast.Close();
        Assert.Equal([dialog, menu], ui.shadowOwners);
        Assert.Equal("MenuWindow Shadow DialogWindow", scene.Order);
    }

    /// <summary>
    /// The menu has no clips and the dialog has, so the first shadow click only starts a close
    /// while the second finishes within the click. The corner lies outside the centred panels,
    /// where only the shadow can take the click.
    /// </summary>
    [Fact]
    public void A_click_on_the_shadow_closes_the_front_window_only()
    {
        var menu = scene.Window<MenuWindow>();
        var dialog = scene.Window<DialogWindow>(clips: true);
        scene.Start([menu, dialog]);
        menu.Open();
        dialog.Open();
        scene.Step(20);

        // A click inside the dialog's panel is the dialog's, not the shadow's.
        scene.Driver.Click(new Vector2(270, 480));
        Assert.True(dialog.IsOpen);

        scene.Driver.Click(UIScene.Corner);
        Assert.True(dialog.IsOpen);
        Assert.True(scene.Shadow.SceneObject.ActiveSelf);
        scene.Step(20);
        Assert.False(dialog.IsOpen);
        Assert.True(menu.IsOpen);
        Assert.Equal("Shadow MenuWindow", scene.Order);

        scene.Driver.Click(UIScene.Corner);
        Assert.False(menu.IsOpen);
        Assert.False(scene.Shadow.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The close clip runs about 12 frames, so 1, 6 and 11 reopen the window near its start, middle
    /// and end. Each time the dialog must be listed once among the owners; a second entry would
    /// keep the shadow up after the later close.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(11)]
    public void A_window_reopened_during_its_close_clip_is_one_window_under_the_shadow(int framesIntoClose)
    {
        var menu = scene.Window<MenuWindow>();
        var dialog = scene.Window<DialogWindow>(clips: true);
        var ui = scene.Start([menu, dialog]);
        menu.Open();
        dialog.Open();
        scene.Step(20);
        dialog.Close();
        scene.Step(framesIntoClose);

        Assert.Same(dialog, ui.OpenUI<DialogWindow>());
        Assert.Equal([dialog, menu], ui.shadowOwners);
        scene.Step(20);

        dialog.Close();
        scene.Step(20);
        Assert.False(dialog.IsOpen);
        Assert.Equal([menu], ui.shadowOwners);
        Assert.Equal("Shadow MenuWindow", scene.Order);
        menu.Close();
        Assert.Empty(ui.shadowOwners);
        Assert.False(scene.Shadow.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The button behind fills its window and so counts each click that gets past the dialog. The
    /// panel holds the middle, the shadow holds the corner, and both must give way as soon as
    /// closing begins, not when the clip ends.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closing_window_and_its_shadow_let_the_pointer_through(bool shadow)
    {
        var menu = scene.Window<MenuWindow>(shadow: false);
        var behind = UIBuilder.CreateButton(menu.SceneObject, "Behind", null, Color.White);
        behind.SceneObject.GetComponent<RectTransform>()!.Stretch();
        var clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        var dialog = scene.Window<DialogWindow>(clips: true, shadow: shadow);
        scene.Start([menu, dialog]);
        menu.Open();
        dialog.Open();
        scene.Step(20);

        scene.Driver.Click(new Vector2(270, 480));
        Assert.Equal(0, clicks);
        Assert.True(dialog.IsOpen);

        dialog.Close();
        scene.Driver.Click(new Vector2(270, 480));
        Assert.True(dialog.IsOpen);
        Assert.Equal(1, clicks);
        scene.Driver.Click(UIScene.Corner);
        Assert.Equal(2, clicks);

        // Open again, it holds the pointer as before, and so does its shadow.
        dialog.Open();
        scene.Step(20);
        scene.Driver.Click(new Vector2(270, 480));
        Assert.Equal(2, clicks);
        scene.Driver.Click(UIScene.Corner);
        // With a shadow the corner click is held and the count stays 2; without one it reaches the
        // button and makes 3. That same click starts the close only if there is a shadow to take
        // it.
        Assert.Equal(shadow ? 2 : 3, clicks);
        Assert.Equal(shadow, dialog.IsClosing);
    }

    /// <summary>
    /// With only the locked menu open, the query gives null and CloseFrontWindow returns false.
    /// Once the dialog opens, it is the one offered, and CloseAll closes it alone.
    /// </summary>
    [Fact]
    public void A_window_that_must_stay_is_passed_over_by_the_shadow_close_all_and_the_back_key()
    {
        var menu = scene.Window<MenuWindow>(doNotClose: true);
        var dialog = scene.Window<DialogWindow>();
        var ui = scene.Start([menu, dialog]);
        menu.Open();

        scene.Driver.Click(UIScene.Corner);
        Assert.True(menu.IsOpen);
        Assert.Null(ui.AnyWindowCanBeClosed());
        Assert.False(ui.CloseFrontWindow());

        dialog.Open();
        Assert.Same(dialog, ui.AnyWindowCanBeClosed());
        ui.CloseAll();
        Assert.True(menu.IsOpen);
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void The_back_key_query_goes_by_registration_while_the_front_window_goes_by_opening()
    {
        var menu = scene.Window<MenuWindow>(shadow: false);
        var dialog = scene.Window<DialogWindow>();
        var toast = scene.Window<ToastWindow>(shadow: false);
        var ui = scene.Start([menu, dialog, toast]);
        menu.Open();
        dialog.Open();
        toast.Open();

        // All three are open. The first query gives the menu, registered first; the second gives
        // the toast, opened last, even though it has no shadow.
        Assert.Same(menu, ui.AnyWindowCanBeClosed());
        Assert.Same(toast, ui.FrontWindowCanBeClosed());
        // Two calls close the toast and then the dialog, newest first, which leaves the menu.
        Assert.True(ui.CloseFrontWindow());
        Assert.True(ui.CloseFrontWindow());
        Assert.Equal([true, false, false], new[] { menu.IsOpen, dialog.IsOpen, toast.IsOpen });
    }

    [Fact]
    public void Lookups_find_exact_classes_and_log_only_the_typed_miss()
    {
        var menu = scene.Window<MenuWindow>();
        var ui = scene.Start([menu]);

        Assert.Same(menu, ui.GetUI<MenuWindow>());
        Assert.Same(menu, ui.GetUI(typeof(MenuWindow)));
        // A lookup by Type object returns null without a log line, so it suits a mere check for
        // presence.
        Assert.Null(ui.GetUI(typeof(DialogWindow)));
        Assert.DoesNotContain(UIController.NotFoundMessage, scene.Log);

        // The base class does not match a registered MenuWindow. This miss and those of Show and
        // Hide, all generic, make the three messages counted below.
        Assert.Null(ui.GetUI<UserInterface>());
        Assert.Null(UserInterface.Show<DialogWindow>());
        UserInterface.Hide<JournalWindow>();
        Assert.Equal(3, scene.Log.Count(l => l == UIController.NotFoundMessage));
    }

    /// <summary>
    /// The second call returns the open window but runs no hooks and adds no second owner. A window
    /// in its close clip is treated differently and does open again.
    /// </summary>
    [Fact]
    public void Opening_an_open_window_by_lookup_does_not_open_it_again()
    {
        var menu = scene.Window<MenuWindow>();
        var ui = scene.Start([menu]);
        ui.OpenUI<MenuWindow>();
        Assert.Same(menu, ui.OpenUI<MenuWindow>());
        Assert.Equal(["before-open", "on-open"], menu.Journal);
        Assert.Single(ui.shadowOwners);
    }

    /// <summary>
    /// The first window of the class stays registered. The twin ends the loop with a log line, so
    /// the dialog after it is not found either.
    /// </summary>
    [Fact]
    public void A_second_window_of_a_class_stops_the_registration_there()
    {
        var menu = scene.Window<MenuWindow>();
        var twin = scene.Window<MenuWindow>();
        var dialog = scene.Window<DialogWindow>();
        var ui = scene.Start([menu, twin, dialog]);

        Assert.Contains(scene.Log, l => l.Contains("Two windows of the class MenuWindow", StringComparison.Ordinal));
        Assert.Same(menu, ui.GetUI<MenuWindow>());
        Assert.Null(ui.GetUI(typeof(DialogWindow)));
    }

    [Fact]
    public void A_window_asked_for_before_start_up_reached_the_manager_is_found()
    {
        var menu = scene.Window<MenuWindow>();
        // The manager is never passed to scene.Start, so the lookup has to work from
        // AllUserInterfaces alone.
        var ui = new UIController { AllUserInterfaces = [menu] };
        Assert.Same(menu, ui.GetUI<MenuWindow>());
    }

    [Fact]
    public void The_close_button_answers_only_while_its_window_is_open_and_keeps_authored_handlers()
    {
        var window = scene.Window<ClosableWindow>();
        var close = UIBuilder.CreateButton(window.SceneObject, "Close", null, Color.White);
        close.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var authoredClicks = 0;
        close.OnClick.AddListener(() => authoredClicks++);
        window.closeButton = close;
        scene.Start([window]);

        window.Open();
        // One listener is the test's own and the other is added by the window when it opens.
        // Closing removes only the window's, which brings the count back to 1.
        Assert.Equal(2, close.OnClick.ListenerCount);
        scene.Driver.Click(new Vector2(270, 480));
        Assert.False(window.IsOpen);
        Assert.Equal(1, authoredClicks);
        Assert.Equal(1, close.OnClick.ListenerCount);
    }

    [Fact]
    public void An_open_button_opens_its_window_by_class_while_it_is_enabled()
    {
        var dialog = scene.Window<DialogWindow>();
        // Of the same class as dialog but never registered: the button uses it only to learn the
        // class, so the click opens the registered dialog and this one stays closed.
        var stand = scene.Window<DialogWindow>();
        var button = UIBuilder.CreateButton(scene.Canvas.SceneObject, "Open", null, Color.White);
        button.SceneObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(40, 40), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        // The opener reads Interface when it is enabled. Adding it to an inactive object leaves
        // time to set the window first; on an active one it would find none.
        button.SceneObject.SetActive(false);
        var opener = button.SceneObject.AddComponent<UIOpenButton>();
        opener.Interface = stand;
        button.SceneObject.SetActive(true);
        scene.Start([dialog]);

        scene.Driver.Click(UIScene.Corner);
        Assert.True(dialog.IsOpen);
        Assert.False(stand.IsOpen);
        dialog.Close();

        // Disabling removes the opener's listener and enabling adds exactly one back, so toggling
        // must not pile up handlers.
        opener.Enabled = false;
        Assert.Equal(0, button.OnClick.ListenerCount);
        opener.Enabled = true;
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void An_open_button_without_a_window_says_so_instead_of_failing()
    {
        var button = UIBuilder.CreateButton(scene.Canvas.SceneObject, "Open", null, Color.White);
        // The object is active, so the component is enabled during this call, before a window can
        // be set. It logs the problem and adds no listener.
        button.SceneObject.AddComponent<UIOpenButton>();
        Assert.Contains(scene.Log, l => l.Contains("names no window", StringComparison.Ordinal));
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
