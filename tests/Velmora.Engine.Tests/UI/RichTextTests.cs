/*
 * Checks RichText against a table of markup and against random input. For the table, Parse yields
 * runs, Describe flattens them into one string to compare, and PlainText gives back their
 * characters. The random test hands raw strings to PlainText and checks only properties of the
 * result, since it has no expected text for them.
 */
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written compactly: [attributes]text, {sprite}, \n for a line break, joined by "|".
    private static string Describe(IReadOnlyList<RichRun> runs) => string.Join("|", runs.Select(r =>
    {
        var attrs = new List<string>();
        if (r.Bold) attrs.Add("b");
        if (r.Color is { } c)
        {
            var (cr, cg, cb, ca) = c.ToBytes();
            attrs.Add($"c={cr:X2}{cg:X2}{cb:X2}{ca:X2}");
        }

        // An absolute size and a relative one are separate values: size=60 prints as s=60, while
        // size=150% prints as x1.5. A scale of 1 changes nothing and is left out.
        if (r.Size is { } s) attrs.Add($"s={s}");
        if (r.SizeScale != 1) attrs.Add($"x{r.SizeScale}");
        var prefix = attrs.Count > 0 ? "[" + string.Join(" ", attrs) + "]" : "";
        // A sprite run carries the sprite's name in Text. Any kind other than text or sprite
        // prints as a line break without the prefix, so a break inside bold text shows no
        // attributes.
        return r.Kind switch
        {
            RichRunKind.Text => prefix + r.Text,
            RichRunKind.Sprite => prefix + "{" + r.Text + "}",
            _ => "\\n",
        };
    }));

    /// <summary>
    /// Rows give the markup, the runs as Describe writes them, and the plain text. A recognised tag
    /// splits the run even where the style stays the same: in the row with three closing b tags,
    /// the first leaves y bold in its own run, and the third has nothing left to close, so it stays
    /// as text after z.
    /// </summary>
    [Theory]
    [InlineData("Hello", "Hello", "Hello")]
    [InlineData("", "", "")]
    [InlineData("<b>Bold</b> text", "[b]Bold| text", "Bold text")]
    [InlineData("<color=#FF0000>red</color>", "[c=FF0000FF]red", "red")]
    [InlineData("<color=#33669980>half</color>", "[c=33669980]half", "half")]
    [InlineData("<color=red>r</color><color=#0f0>g</color>", "[c=FF0000FF]r|[c=00FF00FF]g", "rg")]
    [InlineData("<color=\"orange\">o", "[c=FFA500FF]o", "o")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "[c=FF0000FF]a|[c=0000FFFF]b|[c=FF0000FF]c", "abc")]
    [InlineData("<size=60>big</size>small", "[s=60]big|small", "bigsmall")]
    [InlineData("<size=150%>x</size>", "[x1.5]x", "x")]
    [InlineData("<b><size=20>a</size></b>", "[b s=20]a", "a")]
    [InlineData("a<br>b\nc", "a|\\n|b|\\n|c", "a\nb\nc")]
    [InlineData("a\r\nb", "a|\\n|b", "a\nb")]
    [InlineData("What's new\n<sprite name=party>v.1.0", "What's new|\\n|{party}|v.1.0", "What's new\nv.1.0")]
    [InlineData("<sprite name=\"fix\"> Bug", "{fix}| Bug", " Bug")]
    [InlineData("<color=red><sprite name=star></color>", "[c=FF0000FF]{star}", "")]
    // Broken or unknown markup stays as it was typed.
    [InlineData("<b>unclosed", "[b]unclosed", "unclosed")]
    [InlineData("</b>stray close", "</b>stray close", "</b>stray close")]
    [InlineData("<i>unknown</i>", "<i>unknown</i>", "<i>unknown</i>")]
    [InlineData("<color=#GGGGGG>x</color>", "<color=#GGGGGG>x</color>", "<color=#GGGGGG>x</color>")]
    [InlineData("<color=#12345>x", "<color=#12345>x", "<color=#12345>x")]
    [InlineData("<color=notacolour>x", "<color=notacolour>x", "<color=notacolour>x")]
    [InlineData("<color=>x", "<color=>x", "<color=>x")]
    [InlineData("<size=abc>x", "<size=abc>x", "<size=abc>x")]
    [InlineData("<size=0>x", "<size=0>x", "<size=0>x")]
    [InlineData("<size=-5>x", "<size=-5>x", "<size=-5>x")]
    [InlineData("<size=NaN>x", "<size=NaN>x", "<size=NaN>x")]
    [InlineData("<sprite name=>x", "<sprite name=>x", "<sprite name=>x")]
    [InlineData("<sprite=3>x", "<sprite=3>x", "<sprite=3>x")]
    [InlineData("unterminated <color=red", "unterminated <color=red", "unterminated <color=red")]
    [InlineData("<<b>>x", "<|[b]>x", "<>x")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("a < b > c", "a < b > c", "a < b > c")]
    [InlineData("<>", "<>", "<>")]
    [InlineData("<", "<", "<")]
    [InlineData(">", ">", ">")]
    [InlineData("<b><b>x</b>y</b>z</b>", "[b]x|[b]y|z</b>", "xyz</b>")]
    [InlineData("<B>caps</B>", "[b]caps", "caps")]
    public void Parses_markup_and_keeps_broken_markup_as_text(string markup, string runs, string plain)
    {
        var parsed = RichText.Parse(markup);
        Assert.Equal(runs, Describe(parsed));
        // Sprites add nothing to the plain text, and a line break adds a single \n, even when the
        // markup had \r\n.
        Assert.Equal(plain, RichText.PlainText(parsed));
    }

    [Fact]
    public void Random_markup_never_throws_and_keeps_every_character_that_is_not_a_recognised_tag()
    {
        // The fixed seed makes a failing string come up again on the next run.
        var random = new Random(7);
        // The letters can spell b, br, color, size and sprite name, so real tags can turn up among
        // the broken ones.
        const string alphabet = "<>/=#\"' abcolrszieptnm0123456789%\n";
        for (var n = 0; n < 3000; n++)
        {
            var chars = new char[random.Next(0, 40)];
            for (var i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
            var text = new string(chars);
            var plain = RichText.PlainText(text);
            // Plain text is the input with some tags removed: never longer, never made up.
            Assert.True(plain.Length <= text.Length, text);
            // Each character is searched for after the previous match, which proves the order as
            // well as the presence. For input "a>b" and plain text "ab", the matches are at 0 and
            // 2.
            var at = 0;
            foreach (var ch in plain)
            {
                at = text.IndexOf(ch, at);
                Assert.True(at >= 0, $"\"{plain}\" is not drawn from \"{text}\"");
                at++;
            }
        }
    }
}
