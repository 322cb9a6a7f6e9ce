/*
 * Checks how the UI reacts to keys, typed text and clicks, frame by frame. Each test builds a
 * Menu, drives it with the UiKit helpers, then looks at the focused widget, the field being edited
 * and the Log. Keys runs one frame with the keys down and one with them up, so a call is a full
 * press and release. The widgets and the canvas back action append to the same Log, so comparing
 * it checks which events came, in what order, and that no others did.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Input;
using Offroad.Platform.Tests.Support;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Tests.Ui;

/// <summary>Typing into text inputs, focus moved by arrows and Tab, Enter to press, Escape to go back.</summary>
public class KeyboardTests
{
    /// <summary>
    /// A menu: a column of three buttons on the left (Top, Middle, Bottom), a button to the right of Middle (Side),
    /// a name field under the column, and a back action on the canvas.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public readonly TestEngine T;
        /// <summary>
        /// The widget fields start as null and are filled by the setup callback passed to
        /// TestEngine, so they are ready once the constructor has finished.
        /// </summary>
        public SceneObject Canvas = null!;
        public Button Top = null!, Middle = null!, Bottom = null!, Side = null!;
        public InputField Name = null!;
        public BackAction Back = null!;
        /// <summary>
        /// Entries have the form kind:detail, such as "click:Top" or "end:Jo", in the order the
        /// events fired.
        /// </summary>
        public readonly List<string> Log = new();

        public Menu()
        {
            T = new TestEngine(e =>
            {
                Canvas = e.AddCanvas();
                // The creation order is also the Tab order that the tests expect: Top, Middle,
                // Bottom, Side, Name. Moving a line here changes their results.
                Top = Button("Top", 100, 100);
                Middle = Button("Middle", 100, 200);
                Bottom = Button("Bottom", 100, 300);
                Side = Button("Side", 400, 200);
                Name = Canvas.AddWidget<InputField>("Name", 100, 400, 300, 50);
                Name.ValueChanged += v => Log.Add("changed:" + v);
                Name.EndEdit += v => Log.Add("end:" + v);
                Back = Canvas.AddComponent<BackAction>();
                Back.OnBack = () => Log.Add("back:canvas");
            });
            T.Frames(1);
        }

        /// <summary>
        /// Widgets are 100 by 50 unless told otherwise, so Top covers x 100 to 200 and y 100 to
        /// 150, and Side shares a row with Middle.
        /// </summary>
        private Button Button(string name, float x, float y)
        {
            var b = Canvas.AddWidget<Button>(name, x, y);
            b.AddListener(() => Log.Add("click:" + name));
            return b;
        }

        public UiSystem Ui => UiSystem.Of(T.Engine);
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Arrows_move_focus_to_the_nearest_selectable_that_way_and_stop_at_the_edge_or_a_text_field()
    {
        using var m = new Menu();
        Assert.Null(m.Ui.Focused);
        m.T.Keys(Key.Down); // the first press picks the first reachable one
        Assert.Same(m.Top, m.Ui.Focused);
        Assert.True(m.Top.IsFocused);
        var path = new List<string>();
        // From Top, Up and Left find nothing and stay. Down reaches Middle, Right reaches Side, a
        // second Right stays, and Left returns to Middle. Two Downs pass Bottom and reach Name,
        // where the last Down and Up no longer move focus.
        foreach (var k in new[] { Key.Up, Key.Left, Key.Down, Key.Right, Key.Right, Key.Left, Key.Down, Key.Down, Key.Down, Key.Up })
        {
            m.T.Keys(k);
            path.Add(m.Ui.Focused!.SceneObject.Name);
        }
        // Reaching the field starts editing it, and while editing the arrows belong to the text.
        Assert.Equal(new[] { "Top", "Top", "Middle", "Side", "Side", "Middle", "Bottom", "Name", "Name", "Name" }, path);
        Assert.Same(m.Name, m.Ui.EditingField);
        Assert.False(m.Top.IsFocused);
    }

    [Fact]
    public void Tab_cycles_in_drawing_order_and_shift_tab_goes_back()
    {
        using var m = new Menu();
        var seen = new List<string>();
        // There are five widgets, so the sixth press shows the wrap from Name back to Top.
        for (int i = 0; i < 6; i++)
        {
            m.T.Keys(Key.Tab);
            seen.Add(m.Ui.Focused!.SceneObject.Name);
        }
        Assert.Equal(new[] { "Top", "Middle", "Bottom", "Side", "Name", "Top" }, seen);
        // Both keys go down in the same frame, so Tab is seen with Shift held. Going back from the
        // first widget wraps to the last.
        m.T.Keys(Key.LeftShift, Key.Tab);
        Assert.Same(m.Name, m.Ui.Focused);
    }

    [Fact]
    public void Focus_skips_what_a_player_cannot_use()
    {
        using var m = new Menu();
        // Three ways of being unusable are covered: not interactable, on an inactive object, and a
        // disabled component. Top and Name remain, so the third Tab is back at Top.
        m.Middle.Interactable = false;
        m.Bottom.SceneObject.SetActive(false);
        m.Side.Enabled = false;
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            m.T.Keys(Key.Tab);
            seen.Add(m.Ui.Focused!.SceneObject.Name);
        }
        Assert.Equal(new[] { "Top", "Name", "Top" }, seen);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_a_focused_button_that_turns_off_loses_focus()
    {
        using var m = new Menu();
        m.T.Keys(Key.Down);
        // The first Down only picks Top, so it takes a second to reach Middle.
        m.T.Keys(Key.Down);
        m.T.Keys(Key.Enter);
        Assert.Equal(new[] { "click:Middle" }, m.Log);
        m.Middle.Interactable = false;
        m.T.Keys(Key.Enter);
        // Focus may be empty or on another widget by now; the test only requires that it has left
        // Middle.
        Assert.NotEqual("Middle", m.Ui.Focused?.SceneObject.Name);
        Assert.Single(m.Log);
    }

    [Fact]
    public void Enter_with_nothing_focused_shows_the_focus_first_and_presses_on_the_second()
    {
        using var m = new Menu();
        m.T.Keys(Key.Enter);
        // The first Enter only shows the player where focus is, so a button is not pressed before
        // it has been highlighted.
        Assert.Equal("Top", m.Ui.Focused?.SceneObject.Name);
        Assert.Empty(m.Log);
        m.T.Keys(Key.Enter);
        Assert.Equal(new[] { "click:Top" }, m.Log);
    }

    [Fact]
    public void Enter_with_nothing_focused_never_lands_on_a_deliberate_button_though_tab_reaches_it()
    {
        using var m = new Menu();
        m.Top.Deliberate = true; // a pause or an advert: pressed on purpose only
        m.T.Keys(Key.Enter);
        // Top would normally be picked first, but it is deliberate, so Enter passes over it to
        // Middle.
        Assert.Equal("Middle", m.Ui.Focused?.SceneObject.Name);
        m.T.Keys(Key.Enter);
        Assert.Equal(new[] { "click:Middle" }, m.Log);
        m.T.Keys(Key.LeftShift, Key.Tab);
        Assert.Same(m.Top, m.Ui.Focused);

        using var lone = new Menu();
        // With every widget deliberate, Enter has nothing to pick. Focus stays empty and even the
        // second press clicks nothing.
        foreach (var s in new Selectable[] { lone.Top, lone.Middle, lone.Bottom, lone.Side, lone.Name }) s.Deliberate = true;
        lone.T.Keys(Key.Enter);
        lone.T.Keys(Key.Enter);
        Assert.Null(lone.Ui.Focused);
        Assert.Empty(lone.Log);
    }

    [Fact]
    public void Arrows_reserved_for_driving_do_not_move_focus_but_tab_still_does()
    {
        using var m = new Menu();
        m.Ui.ArrowsReserved = true;
        m.T.Keys(Key.Down);
        Assert.Null(m.Ui.Focused);
        m.T.Keys(Key.Tab);
        Assert.Same(m.Top, m.Ui.Focused);
    }

    [Fact]
    public void A_modal_panel_over_the_menu_keeps_focus_off_what_it_covers()
    {
        using var m = new Menu();
        var modal = m.T.Engine.AddCanvas("Modal", sortOrder: 5);
        // The shade is as large as the canvas and drawn above the menu, so it covers every menu
        // widget. Ok is added after it and lies on top.
        modal.AddWidget<Image>("Shade", 0, 0, 1280, 720);
        var ok = modal.AddWidget<Button>("Ok", 600, 600);
        m.T.Frames(1);
        m.T.Keys(Key.Tab);
        Assert.Same(ok, m.Ui.Focused);
        // Ok is the only widget in reach, so Tab wraps round to it again.
        m.T.Keys(Key.Tab);
        Assert.Same(ok, m.Ui.Focused);
        Assert.Equal(new[] { ok }, m.Ui.Reachable());
    }

    [Fact]
    public void Clicking_a_field_then_typing_and_backspace_edit_it_with_a_change_event_each_time()
    {
        using var m = new Menu();
        m.T.ClickOn(m.Name);
        Assert.Same(m.Name, m.Ui.EditingField);
        // Two characters arriving in one frame raise one change event, with the text as it stands
        // after both.
        m.T.Type("Ab");
        m.T.Type("c\t\u0001"); // control characters are not text
        m.T.Keys(Key.Backspace);
        Assert.Equal("Ab", m.Name.Text);
        Assert.Equal(new[] { "changed:Ab", "changed:Abc", "changed:Ab" }, m.Log);
        Assert.DoesNotContain(m.Log, l => l.StartsWith("click"));
    }

    [Fact]
    public void Backspace_on_an_empty_field_and_typing_past_the_limit_change_nothing()
    {
        using var m = new Menu();
        m.Name.CharacterLimit = 4;
        m.T.ClickOn(m.Name);
        // The field is empty, so this raises no event; the log further down starts with the typed
        // text.
        m.T.Keys(Key.Backspace);
        // Text that is too long is cut to the limit, not refused as a whole: "abcdef" with a limit
        // of 4 leaves "abcd".
        m.T.Type("abcdef");
        Assert.Equal("abcd", m.Name.Text);
        m.T.Type("g");
        Assert.Equal("abcd", m.Name.Text);
        Assert.Equal(new[] { "changed:abcd" }, m.Log);
        // The limit also applies to text set from code, not just to typing.
        m.Name.Text = "xyzzy-from-code";
        Assert.Equal("xyzz", m.Name.Text);
    }

    // Typed text, Backspaces after it, the limit, and what the field must hold: whole characters as the player sees them.
    public static TheoryData<string, int, int, string> WholeCharacterEdits => new()
    {
        { "Ann\U0001F600", 1, 18, "Ann" },                                   // an emoji is two UTF-16 units
        { "Ann\U0001F44D\U0001F3FD", 1, 18, "Ann" },                         // thumbs up with a skin tone
        { "Ann\U0001F1EB\U0001F1F7", 1, 18, "Ann" },                         // a flag is two letters
        { "Ann\U0001F468\u200D\U0001F469\u200D\U0001F467", 1, 18, "Ann" },   // a family joined by ZWJs
        { "Ze\u0301", 1, 18, "Z" },                                         // e with a combining accent
        { "abcdefghijklmnopq\U0001F600", 0, 18, "abcdefghijklmnopq\U0001F600" }, // 18 characters fit the limit
        { "abcdefghijklmnopqr\U0001F600", 0, 18, "abcdefghijklmnopqr" },   // the 19th is refused whole
        { "abc\U0001F468\u200D\U0001F469\u200D\U0001F467xyz", 0, 4, "abc\U0001F468\u200D\U0001F469\u200D\U0001F467" },
        { "Ti\ud800ger", 0, 18, "Tiger" },                                    // half a pair never gets in
    };

    /// <summary>
    /// The limit counts characters as a player sees them. Seventeen letters and an emoji are 18
    /// characters, though 19 UTF-16 units, so they fit a limit of 18. With a limit of 4, "abc" and
    /// the joined family fill the field and "xyz" is dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(WholeCharacterEdits), DisableDiscoveryEnumeration = true)] // half pairs do not survive serialising a case
    public void Backspace_and_the_limit_take_whole_characters_and_never_leave_half_a_pair(string typed, int backspaces, int limit, string expected)
    {
        using var m = new Menu();
        m.Name.CharacterLimit = limit;
        m.T.ClickOn(m.Name);
        m.T.Type(typed);
        // One press removes one visible character, however many units it takes: "Ann" plus an
        // emoji is five units, and a single Backspace leaves "Ann".
        for (int i = 0; i < backspaces; i++) m.T.Keys(Key.Backspace);
        Assert.Equal(expected, m.Name.Text);
    }

    [Fact]
    public void Enter_ends_editing_once_and_does_not_start_it_again()
    {
        using var m = new Menu();
        m.T.ClickOn(m.Name);
        m.T.Type("Jo");
        // The Enter that closes the field must not also count as a press on it, since it still has
        // focus and would open again.
        m.T.Keys(Key.Enter);
        Assert.Null(m.Ui.EditingField);
        // Text that arrives while no field is being edited is dropped, even though the field has
        // focus.
        m.T.Type("x");
        Assert.Equal("Jo", m.Name.Text);
        Assert.Equal(new[] { "changed:Jo", "end:Jo" }, m.Log);
        m.T.Keys(Key.Enter); // the field still has focus: Enter opens it again
        Assert.Same(m.Name, m.Ui.EditingField);
    }

    [Fact]
    public void Escape_while_editing_ends_editing_without_going_back()
    {
        using var m = new Menu();
        m.T.ClickOn(m.Name);
        // The field uses up the first Escape, so the back action does not run until the second.
        // The field is empty, hence "end:" with nothing after it.
        m.T.Keys(Key.Escape);
        Assert.Null(m.Ui.EditingField);
        Assert.Equal(new[] { "end:" }, m.Log);
        m.T.Keys(Key.Escape);
        Assert.Equal(new[] { "end:", "back:canvas" }, m.Log);
    }

    [Fact]
    public void Clicking_elsewhere_or_tabbing_away_ends_editing()
    {
        using var m = new Menu();
        m.T.ClickOn(m.Name);
        // This point is clear of every widget in the menu: Name, the nearest below the buttons,
        // ends at x 400 and y 450.
        m.T.Click(new(900, 650));
        Assert.Null(m.Ui.EditingField);
        m.T.ClickOn(m.Name);
        // Name is last in the Tab order, so focus wraps to Top, and leaving the field ends the
        // edit.
        m.T.Keys(Key.Tab);
        Assert.Null(m.Ui.EditingField);
        Assert.Same(m.Top, m.Ui.Focused);
        Assert.Equal(new[] { "end:", "end:" }, m.Log);
    }

    [Fact]
    public void Shift_tab_out_of_a_field_being_edited_goes_back_not_forward()
    {
        using var m = new Menu();
        m.T.ClickOn(m.Name);
        m.T.Keys(Key.LeftShift, Key.Tab);
        // Side comes just before Name in the Tab order. Going forward would have wrapped to Top.
        Assert.Same(m.Side, m.Ui.Focused);
        Assert.Null(m.Ui.EditingField);
    }

    [Fact]
    public void Escape_runs_the_back_action_of_the_topmost_active_panel()
    {
        using var m = new Menu();
        var panel = m.T.Engine.CreateObject("Panel", m.Canvas);
        var panelBack = panel.AddComponent<BackAction>();
        panelBack.OnBack = () => m.Log.Add("back:panel");
        // The panel and its parent canvas both have a back action; the higher priority puts the
        // panel's first.
        panelBack.Priority = 1;
        m.T.Keys(Key.Escape);
        // Hiding the panel takes its action out of play, so the same key now reaches the canvas.
        panel.SetActive(false);
        m.T.Keys(Key.Escape);
        m.Back.Enabled = false;
        m.T.Keys(Key.Escape);
        Assert.Equal(new[] { "back:panel", "back:canvas" }, m.Log);
        // Back returns false when no action is left to run, which matches the third Escape adding
        // nothing to the log.
        Assert.False(m.Ui.Back());
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_by_a_tenth_or_by_one_whole_number()
    {
        using var m = new Menu();
        // The sliders are created after the menu's own widgets, so Tab reaches them last, and they
        // stand one above the other so that Down goes from volume to laps.
        var volume = m.Canvas.AddWidget<Slider>("Volume", 700, 100, 300, 40);
        var laps = m.Canvas.AddWidget<Slider>("Laps", 700, 200, 300, 40);
        laps.MaxValue = 5;
        laps.WholeNumbers = true;
        while (m.Ui.Focused != volume) m.T.Keys(Key.Tab);
        m.T.Keys(Key.Right);
        m.T.Keys(Key.Right);
        m.T.Keys(Key.Left);
        // Two steps up and one down leave a single step of 0.1. The comparison is to five decimals
        // because float steps need not add up exactly.
        Assert.Equal(0.1f, volume.Value, 5);
        // Left and Right change the slider's value, while Up and Down stay free to move focus.
        m.T.Keys(Key.Down);
        Assert.Same(laps, m.Ui.Focused);
        m.T.Keys(Key.Right);
        Assert.Equal(1f, laps.Value);
        m.T.Keys(Key.Left);
        // Laps is already at 0 after the first Left, so this one shows that the value stops at the
        // bottom of its range.
        m.T.Keys(Key.Left);
        Assert.Equal(0f, laps.Value);
    }
}
