/*
 * Feeds key presses and typed characters to an InputField frame by frame and checks its text,
 * caret, focus, scrolling and events. NameForm builds a canvas with the field and a second button,
 * records change and end-of-edit events, and offers Type and Key, which both go through NextFrame.
 * A field takes typing while it is focused, so the tests click it first, except where the host's
 * own Type driver does the whole job.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class NameForm : IDisposable
    {
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();
        public readonly UiFixture Ui;
        /// <summary>
        /// Set by the canvas callback, which has run by the time the fixture's constructor returns.
        /// </summary>
        public InputField Field = null!;

        /// <summary>
        /// A limit of 0 leaves the length unlimited: other tests type 200 characters with it.
        /// </summary>
        public NameForm(int limit = 0)
        {
            Ui = new UiFixture(canvas =>
            {
                Field = UiFactory.CreateInputField(canvas.Transform, "Name", "Your name");
                Field.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(960, 540), new Vector2(480, 84), new Vector2(0.5f));
                Field.CharacterLimit = limit;
                Field.OnValueChanged.AddListener(Changes.Add);
                Field.OnEndEdit.AddListener(Ends.Add);
                UiFactory.CreateButton(canvas.Transform, "Other", "Other")
                    .GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(300, 200), new Vector2(200, 80), new Vector2(0.5f));
            });
        }

        // Input for a frame is fed at its start, after the previous frame's presses are cleared.
        private void NextFrame(Action<InputState> feed)
        {
            // Subscribed for a single Advance and then removed, so the input reaches one frame and
            // is not fed again in later ones.
            void Feed(Velmora.Engine.Hosting.HeadlessHost h) => feed(h.Input.State);
            Ui.Host.BeforeFrame += Feed;
            Ui.Host.Advance();
            Ui.Host.BeforeFrame -= Feed;
        }

        public void Type(string text) => NextFrame(s =>
        {
            // Goes by code point, so an emoji arrives as one typed character and not as two
            // surrogate halves. The whole text arrives in the same frame.
            foreach (var rune in text.EnumerateRunes()) s.AddTyped(rune.Value);
        });

        /// <summary>
        /// Holds the key for the given number of frames, then releases it in one more: frames 60 is
        /// the press frame, 59 further frames and the release.
        /// </summary>
        public void Key(Key key, int frames = 1)
        {
            NextFrame(s => s.SetKey(key, true));
            Ui.Host.Advance(frames - 1);
            NextFrame(s => s.SetKey(key, false));
        }

        public string Shown => Ui.Host.ShownText("Canvas/Name/Text")!;

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Typing_editing_and_enter_in_a_focused_field()
    {
        using var form = new NameForm();
        form.Type("ignored"); // not focused yet
        Assert.Equal("", form.Field.Text);
        Assert.True(form.Ui.Host.Find("Canvas/Name/Placeholder")!.GetComponent<Label>()!.Enabled);

        Assert.True(form.Ui.Host.Click("Canvas/Name"));
        Assert.True(form.Field.IsFocused);
        Assert.Equal("Canvas/Name", form.Ui.Events.CurrentSelectedGameObject?.Path);
        form.Type("Zoë 名😀");
        Assert.Equal("Zoë 名😀", form.Field.Text);
        Assert.Equal("Zoë 名😀", form.Shown);
        Assert.False(form.Ui.Host.Find("Canvas/Name/Placeholder")!.GetComponent<Label>()!.Enabled);
        // The caret counts UTF-16 units: this text has 6 code points but a length of 7, as the
        // emoji takes two.
        Assert.Equal(form.Field.Text.Length, form.Field.CaretPosition);

        form.Key(Key.Backspace);           // the emoji goes whole (two UTF-16 units)
        Assert.Equal("Zoë 名", form.Field.Text);
        // Moves the caret from the end to between the space and 名, so Backspace and Delete each
        // have one character to remove.
        form.Key(Key.Left);
        form.Key(Key.Backspace);           // the space before 名
        Assert.Equal("Zoë名", form.Field.Text);
        form.Key(Key.Delete);              // 名 after the caret
        Assert.Equal("Zoë", form.Field.Text);
        form.Key(Key.Home);
        form.Type("<b>");                  // shown as typed, never as markup
        Assert.Equal("<b>Zoë", form.Shown);
        Assert.Equal(3, form.Field.CaretPosition);
        form.Key(Key.Backspace);
        form.Key(Key.Backspace);
        form.Key(Key.Backspace);
        form.Key(Key.Backspace);           // nothing left before the caret: no change
        Assert.Equal("Zoë", form.Field.Text);
        Assert.Empty(form.Ends);

        form.Key(Key.Enter);
        Assert.False(form.Field.IsFocused);
        Assert.Equal(new[] { "Zoë" }, form.Ends);
        form.Type("x");
        Assert.Equal("Zoë", form.Field.Text);
        // One change event per real change: 6 code points typed, 3 deleted, 3 typed, 3 deleted.
        Assert.Equal(15, form.Changes.Count);
        Assert.Equal("Zoë", form.Changes[^1]);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_so_does_hiding_the_field()
    {
        using var form = new NameForm();
        form.Ui.Host.Click("Canvas/Name");
        form.Type("Ann");
        // Clear of both the field (x 720 to 1200) and the button (x 200 to 400).
        form.Ui.Tap(new Vector2(1700, 1000)); // empty canvas
        Assert.False(form.Field.IsFocused);
        Assert.Equal(new[] { "Ann" }, form.Ends);

        form.Ui.Host.Click("Canvas/Name");
        form.Type("e");
        form.Ui.Host.Click("Canvas/Other");
        Assert.Equal(new[] { "Ann", "Anne" }, form.Ends);

        form.Ui.Host.Click("Canvas/Name");
        form.Ui.Host.Find("Canvas/Name")!.SetActive(false);
        // Hiding ends the edit at once, with no frame run in between, and reports the text even
        // though this edit changed nothing.
        Assert.Equal(new[] { "Ann", "Anne", "Anne" }, form.Ends);
    }

    [Fact]
    public void The_character_limit_and_control_characters_are_kept_out()
    {
        using var form = new NameForm(limit: 5);
        form.Ui.Host.Click("Canvas/Name");
        // The newline and the delete character are dropped without using up the limit, so a to e
        // fill the five places and the emoji, f and g are refused.
        form.Type("ab\ncd\u007Fe😀fg");
        Assert.Equal("abcde", form.Field.Text);
        // Text set from code passes the same filter as typed text.
        form.Field.Text = "1234567\t8";
        Assert.Equal("12345", form.Field.Text);
        form.Field.Text = "😀😀😀😀😀😀"; // code points, not UTF-16 units
        Assert.Equal("😀😀😀😀😀", form.Field.Text);
        form.Field.Text = "a\uD800b"; // a broken surrogate is dropped
        Assert.Equal("ab", form.Field.Text);
    }

    [Fact]
    public void Backspace_repeats_while_held()
    {
        using var form = new NameForm();
        form.Ui.Host.Click("Canvas/Name");
        form.Type(new string('x', 40));
        form.Key(Key.Backspace, frames: 60); // held for a second
        // One deletion would leave 39 and one per frame would leave none, so the range asks for a
        // repeat that is slower than the frame rate.
        Assert.InRange(form.Field.Text.Length, 10, 38);
    }

    [Fact]
    public void The_caret_stays_in_view_in_a_long_text()
    {
        using var form = new NameForm();
        form.Ui.Host.Click("Canvas/Name");
        form.Type(new string('m', 200));
        var text = form.Ui.Host.Find("Canvas/Name/Text")!.GetComponent<Label>()!;
        var width = text.RectTransform.Size.X;
        // CaretX is measured along the unscrolled text; taking off ScrollX gives its place in the
        // visible rectangle.
        Assert.InRange(form.Field.CaretX() - text.ScrollX, 0, width + 0.01f);
        Assert.True(text.ScrollX > 0);
        form.Key(Key.Home);
        Assert.Equal(0, text.ScrollX);
        form.Key(Key.Enter);
        Assert.Equal(0, text.ScrollX); // an unfocused field shows its start
    }

    [Fact]
    public void The_driver_types_into_a_field_and_ends_the_edit()
    {
        using var form = new NameForm();
        Assert.True(form.Ui.Host.Type("Canvas/Name", "Player ✓"));
        Assert.Equal("Player ✓", form.Field.Text);
        // The driver makes one change for the whole text, where typed characters give one each.
        Assert.Equal(new[] { "Player ✓" }, form.Changes);
        Assert.Equal(new[] { "Player ✓" }, form.Ends);
        Assert.Equal("Canvas/Name", form.Ui.Events.CurrentSelectedGameObject?.Path);
        Assert.False(form.Field.IsFocused);
        // Again, while the field is still the selected element.
        Assert.True(form.Ui.Host.Type("Canvas/Name", "Bo"));
        // The second text replaces the first instead of being added to it.
        Assert.Equal(new[] { "Player ✓", "Bo" }, form.Ends);
        Assert.False(form.Ui.Host.Type("Canvas/Other", "x", out var reason));
        Assert.Contains("no text field", reason);
    }
}
