using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using static Velmora.Scenes.DuelUi;

namespace Velmora.Scenes;

/// <summary>
/// The duel scenes' interface on one canvas, in drawing order: the in-round bar and steering
/// buttons, the rounds announcement, the countdown, the customisation panel, the arena chooser,
/// the result screen and the rate prompt. Every panel but the in-round bar starts hidden.
/// </summary>
internal static class DuelInterface
{
    public const int HomeScene = BuildList.Home;
    public const float CountdownSeconds = 3f;

    public static void Build(Host host, GameManager gm, ArenasPanel chooser)
    {
        var canvas = UiFactory.CreateCanvas(host, "Canvas");
        var root = canvas.Transform;
        InRound(root, gm);
        Announcement(root, gm);
        Countdown(root, gm);
        Customisation(root, gm);
        ArenaChooser(root, gm, chooser);
        Result(root, gm);
        RatePrompt(root, gm);
    }

    // ---- in-round bar: names, scores, key hints, home; steering buttons for touch and mouse ----

    private static void InRound(Transform root, GameManager gm)
    {
        var ui = UiFactory.CreateRect(root, "UI");
        ui.Stretch();
        gm.UI = ui.SceneObject;

        var bar = UiFactory.CreateImage(ui.Transform, "TopBar", Palette.Night.WithAlpha(0.85f));
        bar.RectTransform.Stretch(0, 0, 0, 0, new Vector2(0, 1), new Vector2(1, 1));
        bar.RectTransform.SizeDelta = new Vector2(0, 84);
        bar.RectTransform.AnchoredPosition = new Vector2(0, -42);
        bar.RaycastTarget = false;

        (gm.playerScore1, gm.playerName1) = PlayerBadge(ui.Transform, 1, gm.vsComputer);
        (gm.playerScore2, gm.playerName2) = PlayerBadge(ui.Transform, 2, gm.vsComputer);

        var home = UiFactory.CreateImage(ui.Transform, "Home", Palette.Button);
        home.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -42), new Vector2(120, 60), new Vector2(0.5f));
        home.CornerRadius = 30;
        home.SceneObject.AddComponent<Button>().OnClick.AddListener(() => gm.LoadScene(HomeScene));
        var icon = UiFactory.CreateImage(home.Transform, "Icon", Palette.Ink, DuelArt.HomeIcon);
        icon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(38));
        icon.RaycastTarget = false;

        SteeringPair(ui.Transform, "Steer1", "Horizontal", new Vector2(0, 0), new Vector2(36, 36));
        if (!gm.vsComputer) SteeringPair(ui.Transform, "Steer2", "Horizontal2", new Vector2(1, 0), new Vector2(-36, 36));
    }

    /// <summary>Score, name and key hint of one player at their end of the bar.</summary>
    private static (Label Score, Label Name) PlayerBadge(Transform ui, int player, bool vsComputer)
    {
        var left = player == 1;
        var anchor = new Vector2(left ? 0 : 1, 1);
        var badge = UiFactory.CreateRect(ui, $"Player{player}");
        badge.Place(anchor, new Vector2(left ? 24 : -24, -4), new Vector2(760, 76), anchor);
        var align = left ? TextAlignment.MiddleLeft : TextAlignment.MiddleRight;

        var score = UiFactory.CreateLabel(badge.Transform, "Score", "0", 60, Palette.Ink, TextAlignment.MiddleCenter);
        score.Bold = true;
        score.RectTransform.Place(new Vector2(left ? 0 : 1, 0.5f), Vector2.Zero, new Vector2(96, 76), new Vector2(left ? 0 : 1, 0.5f));

        var name = UiFactory.CreateLabel(badge.Transform, "Name", left ? GameManager.DefaultName1 : GameManager.DefaultName2, 36, Palette.Ink, align);
        name.Bold = true;
        name.WordWrap = false;
        name.RichText = false; // a typed name is shown as typed, markup and all
        name.RectTransform.Place(new Vector2(left ? 0 : 1, 1), new Vector2(left ? 110 : -110, -2), new Vector2(540, 46), new Vector2(left ? 0 : 1, 1));

        var keys = left ? "A / D" : vsComputer ? "" : "← / →";
        var hint = UiFactory.CreateLabel(badge.Transform, "Keys", keys, 22, Palette.MutedInk, align);
        hint.RectTransform.Place(new Vector2(left ? 0 : 1, 0), new Vector2(left ? 110 : -110, 2), new Vector2(540, 28), new Vector2(left ? 0 : 1, 0));
        return (score, name);
    }

    private static void SteeringPair(Transform ui, string name, string axis, Vector2 corner, Vector2 inset)
    {
        var pair = UiFactory.CreateRect(ui, name);
        pair.Place(corner, inset, new Vector2(270, 120), corner);
        Steer(pair.Transform, "Left", axis, -1, 0, DuelArt.ArrowLeft);
        Steer(pair.Transform, "Right", axis, 1, 150, DuelArt.ArrowRight);
    }

    private static void Steer(Transform pair, string name, string axis, float value, float x, Sprite arrow)
    {
        // Faint over the arena so they do not hide the play; only the disc takes presses.
        var hold = UiFactory.CreateHoldButton(pair, name, axis, value, Palette.Ink.WithAlpha(0.07f), DuelArt.Disc);
        var image = hold.GetComponent<Image>()!;
        image.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(120), new Vector2(0, 0.5f));
        image.AlphaHitTestMinimumThreshold = 0.05f;
        var icon = UiFactory.CreateImage(hold.Transform, "Arrow", Palette.Ink.WithAlpha(0.4f), arrow);
        icon.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(54));
        icon.RaycastTarget = false;
    }

    // ---- the rounds announcement and the countdown ----

    private static void Announcement(Transform root, GameManager gm)
    {
        var plate = UiFactory.CreateImage(root, "RoundsText", Palette.Panel);
        plate.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(820, 230));
        plate.CornerRadius = 48;
        plate.RaycastTarget = false;
        // Written by the rounds dropdown; until then it names the default.
        var label = UiFactory.CreateLabel(plate.Transform, "Label", "Rounds : 3", 96, Palette.Gold);
        label.Bold = true;
        label.RectTransform.Stretch(30, 60, 30, 20);
        var sub = UiFactory.CreateLabel(plate.Transform, "Sub", "first to reach it wins the match", 30, Palette.MutedInk);
        sub.RectTransform.Stretch(30, 18, 30, 170);
        plate.SceneObject.SetActive(false);
        gm.roundsTXT = plate.SceneObject;
    }

    private static void Countdown(Transform root, GameManager gm)
    {
        var panel = UiFactory.CreateRect(root, "CountDown");
        panel.Stretch();
        var caption = UiFactory.CreateLabel(panel.Transform, "Caption", "GET READY", 44, Palette.MutedInk);
        caption.Bold = true;
        caption.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 190), new Vector2(800, 70));
        var counter = UiFactory.CreateLabel(panel.Transform, "Counter", "", 300, Palette.Ink);
        counter.Bold = true;
        counter.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(600, 360));
        counter.SceneObject.AddComponent<CountDown>().startTime = CountdownSeconds;
        panel.SceneObject.SetActive(false);
        gm.counterDown = panel.SceneObject;
    }

    // ---- customisation panel ----

    private static void Customisation(Transform root, GameManager gm)
    {
        var panel = Screen(root, "CustomPanel", Palette.Night);
        var custom = panel.SceneObject.AddComponent<CustomPanel>();
        var t = panel.Transform;
        Text(t, "Title", "DRESS YOUR LINES", 0, 24, 1920, 70, 54, Palette.Ink, bold: true).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(1200, 70), new Vector2(0.5f, 1));

        var centre = UiFactory.CreateRect(t, "Columns");
        centre.Place(new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(1800, 850), new Vector2(0.5f, 1));
        PlayerColumn(centre.Transform, gm, custom, 1, 0);
        PlayerColumn(centre.Transform, gm, custom, 2, 930);

        var bottom = UiFactory.CreateRect(t, "Bottom");
        bottom.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1800, 96), new Vector2(0.5f, 0));
        var b = bottom.Transform;
        Button(b, "Home", "Home", 0, 0, 220, 96, Palette.Button, () => gm.LoadScene(HomeScene), 36);
        Button(b, "Shop", "Shop", 240, 0, 220, 96, Palette.Button, gm.LoadScene_Shop, 36);
        gm.roundDropdown = RoundsDropdown(b, gm);
        Button(b, "Play", "PLAY", 1420, 0, 380, 96, Palette.Accent, custom.Play, 48, Palette.Night);
        panel.SceneObject.SetActive(false);
        gm.CustomPanel = panel.SceneObject;
    }

    private static Dropdown RoundsDropdown(Transform bottom, GameManager gm)
    {
        var dropdown = UiFactory.CreateDropdown(bottom, "Rounds", ["3 rounds", "5 rounds", "10 rounds"], 0, 36, Palette.Button);
        var image = dropdown.GetComponent<Image>()!;
        image.RectTransform.At(1080, 0, 300, 96);
        image.CornerRadius = 96 / 2.6f;
        dropdown.ListColor = Palette.Panel;
        dropdown.ItemColor = Palette.Button;
        dropdown.ChosenItemColor = Palette.Accent.WithAlpha(0.45f);
        dropdown.ItemTextColor = Palette.Ink;
        dropdown.OnValueChanged.AddListener(gm.SetRounds);
        return dropdown;
    }

    private const float ColumnWidth = 870;

    private static void PlayerColumn(Transform parent, GameManager gm, CustomPanel custom, int player, float x)
    {
        var first = player == 1;
        var column = Box(parent, $"Player{player}", x, 0, ColumnWidth, 850, Palette.Panel, 28);
        column.RaycastTarget = false;
        var c = column.Transform;

        var caption = Text(c, "Caption", first ? "PLAYER 1" : gm.vsComputer ? "COMPUTER" : "PLAYER 2", 30, 20, 280, 68, 40, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
        var input = UiFactory.CreateInputField(c, "Name", "Type a name…", 34, Palette.Night, Palette.Ink);
        input.GetComponent<Image>()!.RectTransform.At(320, 20, 520, 68);
        if (first) input.OnEndEdit.AddListener(custom.InputName);
        else input.OnEndEdit.AddListener(custom.InputName2);
        // The computer's name is not the players' to change.
        if (!first && gm.vsComputer) input.Interactable = false;

        // The preview: effect particles behind the line, the head at its end.
        var stage = Box(c, "Preview", 30, 104, 810, 100, Palette.Night.WithAlpha(0.6f), 20);
        stage.RaycastTarget = false;
        var effects = Group(stage.Transform, "Effects", 180, 5, DuelArt.PreviewWidth, DuelArt.PreviewHeight);
        for (var i = 1; i < TrailEffects.Names.Length; i++)
        {
            var preview = UiFactory.CreateImage(effects.Transform, TrailEffects.Names[i], Palette.Ink, DuelArt.EffectPreview(i));
            preview.RectTransform.Stretch();
            preview.RaycastTarget = false;
            preview.SceneObject.SetActive(false);
        }

        var line = Box(stage.Transform, "Line", 180, 5, DuelArt.PreviewWidth, DuelArt.PreviewHeight, Palette.Ink, sprite: DuelArt.LinePreview);
        line.RaycastTarget = false;
        var end = DuelArt.WavePoint(DuelArt.PreviewWidth - 40);
        var head = UiFactory.CreateImage(line.Transform, "Head", Palette.Ink, HeadShapes.Sprites[0]);
        head.RectTransform.Place(Vector2.Zero, end, new Vector2(56), new Vector2(0.5f));
        head.RaycastTarget = false;

        Text(c, "ColourTitle", "Colour", 30, 220, 400, 34, 28, Palette.MutedInk, TextAlignment.MiddleLeft);
        var palette = Group(c, "Colours", 30, 258, 810, 150);
        var colours = gm.colors;
        for (var i = 0; i < colours.Length; i++)
        {
            var index = i;
            var (cx, cy) = Cell(i, 9, 84, 810, 64);
            Action pick = first ? () => custom.colorChanger(index) : () => custom.colorChanger2(index);
            var swatch = SpriteButton(palette.Transform, Palette.Entries[i].Name, cx, cy, 64, 64, colours[i], DuelArt.Disc, pick);
            swatch.SceneObject.AddComponent<CutomiseButton>();
            if (i >= Palette.FreeCount) LockOverlay(swatch.Transform, 64, DuelArt.Disc);
        }

        Text(c, "HeadTitle", "Head", 30, 420, 400, 34, 28, Palette.MutedInk, TextAlignment.MiddleLeft);
        var heads = Group(c, "Heads", 30, 458, 810, 160);
        IconGrid(heads, HeadShapes.Names, "Shape", HeadShapes.FreeCount,
            i => (gm.Heads[i], 46), first ? custom.HeadChange : custom.Head2Change);

        Text(c, "EffectTitle", "Trail effect", 30, 628, 400, 34, 28, Palette.MutedInk, TextAlignment.MiddleLeft);
        // Effect 0 ("none") is free and shows its own icon.
        var effectButtons = Group(c, "Effects", 30, 666, 810, 160);
        IconGrid(effectButtons, TrailEffects.Names, "Icon", 1,
            i => i == 0 ? (DuelArt.NoneIcon, 40) : (gm.spriteEffect[i], 48), first ? custom.Effect1Change : custom.Effect2Change);

        // Rings around the current choices, drawn over the buttons; the match controller moves them.
        var colourMarker = Marker(c, "ColourChosen", 64);
        var headMarker = Marker(c, "HeadChosen", 72);
        var effectMarker = Marker(c, "EffectChosen", 72);

        if (first)
        {
            gm.colourHolder1 = palette;
            gm.colourMarker1 = colourMarker;
            gm.headMarker1 = headMarker;
            gm.effectMarker1 = effectMarker;
            gm.player1TXT = caption;
            gm.player1Input = input;
            gm.line1IMG = line;
            gm.customPanelLineEffect1 = effects;
            gm.headHolder = heads;
            gm.effectHolder = effectButtons;
        }
        else
        {
            gm.colourHolder2 = palette;
            gm.colourMarker2 = colourMarker;
            gm.headMarker2 = headMarker;
            gm.effectMarker2 = effectMarker;
            gm.player2TXT = caption;
            gm.player2Input = input;
            gm.line2IMG = line;
            gm.customPanelLineEffect2 = effects;
            gm.head2Holder = heads;
            gm.effect2Holder = effectButtons;
        }
    }

    private static RectTransform Marker(Transform column, string name, float size)
    {
        var ring = UiFactory.CreateImage(column, name, Palette.Ink, size <= 64 ? DuelArt.RingLarge : DuelArt.SquareRing);
        ring.RectTransform.At(0, 0, size + 16, size + 16);
        ring.RaycastTarget = false;
        ring.SceneObject.SetActive(false);
        return ring.RectTransform;
    }

    /// <summary>Top-left of cell <paramref name="i"/> in a grid of rows centred in <paramref name="width"/>.</summary>
    /// <summary>A grid of 72-unit buttons, one per name, each showing an icon; the paid ones carry a lock.</summary>
    private static void IconGrid(SceneObject group, string[] names, string iconName, int freeCount, Func<int, (Sprite? Sprite, float Size)> icon, Action<int> pick)
    {
        for (var i = 0; i < names.Length; i++)
        {
            var index = i;
            var (cx, cy) = Cell(i, 8, 84, 810, 72);
            var button = SpriteButton(group.Transform, names[i], cx, cy, 72, 72, Palette.Button, null, () => pick(index), 16);
            var (sprite, size) = icon(i);
            var image = UiFactory.CreateImage(button.Transform, iconName, Palette.Ink, sprite);
            image.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size));
            image.RaycastTarget = false;
            if (i >= freeCount) LockOverlay(button.Transform, 72);
        }
    }

    private static (float X, float Y) Cell(int i, int perRow, float step, float width, float size)
    {
        var rowWidth = (perRow - 1) * step + size;
        return ((width - rowWidth) / 2 + i % perRow * step, i / perRow * step);
    }

    // ---- arena chooser ----

    private static void ArenaChooser(Transform root, GameManager gm, ArenasPanel chooser)
    {
        var panel = Screen(root, "ArenasPanel", Palette.Night.WithAlpha(0.94f));
        var t = panel.Transform;
        Text(t, "Title", "CHOOSE AN ARENA", 0, 0, 1200, 80, 60, Palette.Ink, bold: true).RectTransform.Place(new Vector2(0.5f), new Vector2(0, 300), new Vector2(1200, 80));
        var cards = UiFactory.CreateRect(t, "Arenas");
        cards.Place(new Vector2(0.5f), new Vector2(0, 20), new Vector2(1770, 270));
        for (var i = 0; i < Arenas.All.Length; i++)
        {
            var index = i;
            var card = SpriteButton(cards.Transform, Arenas.All[i].Name, i * 360, 0, 330, 270, Palette.Button, null, () => chooser.Play(index), 24);
            var picture = Box(card.Transform, "Picture", 5, 8, 320, 168, Palette.Ink, sprite: DuelArt.ArenaCard(i));
            picture.RaycastTarget = false;
            if (i >= Arenas.FreeCount) LockOverlay(card.Transform, 150);
            var name = Text(card.Transform, "Name", Arenas.All[i].Name, 10, 190, 310, 64, 38, Palette.Ink, bold: true);
            name.RaycastTarget = false;
        }

        var back = Button(t, "Back", "Back", 0, 0, 300, 90, Palette.Button, chooser.Close, 36);
        back.GetComponent<Image>()!.RectTransform.Place(new Vector2(0.5f), new Vector2(0, -270), new Vector2(300, 90));
        panel.SceneObject.SetActive(false);
        gm.arenasPanel = panel.SceneObject;
    }

    // ---- result screen ----

    private static void Result(Transform root, GameManager gm)
    {
        var panel = Screen(root, "WinPanel", Palette.Night.WithAlpha(0.9f));
        var card = UiFactory.CreateImage(panel.Transform, "Card", Palette.Panel);
        card.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 700));
        card.CornerRadius = 40;
        var c = card.Transform;

        var win = Group(c, "WinTXT", 0, 0, 1040, 330);
        var crown = Box(win.Transform, "Crown", 460, 36, 120, 120, Palette.Gold, sprite: DuelArt.Crown);
        crown.RaycastTarget = false;
        Text(win.Transform, "Caption", "WINS THE MATCH!", 0, 262, 1040, 60, 44, Palette.MutedInk, bold: true);
        win.SetActive(false);
        gm.WinTXT = win;

        var winner = Text(c, "WinnerName", "", 60, 156, 920, 104, 84, Palette.Ink, bold: true);
        winner.RichText = false;
        winner.WordWrap = false;
        winner.SceneObject.SetActive(false);
        gm.WinnerPlayerName = winner;

        var draw = Group(c, "DrawTXT", 0, 0, 1040, 330);
        Text(draw.Transform, "Caption", "IT'S A DRAW!", 0, 120, 1040, 130, 100, Palette.Gold, bold: true);
        Text(draw.Transform, "Sub", "both lines went down together", 0, 262, 1040, 60, 36, Palette.MutedInk);
        draw.SetActive(false);
        gm.DrawTXT = draw;

        gm.PlayerScore1Win = Text(c, "Score1", "0", 220, 340, 240, 150, 130, Palette.Ink, bold: true);
        Text(c, "Dash", "–", 460, 340, 120, 150, 110, Palette.MutedInk, bold: true);
        gm.PlayerScore2Win = Text(c, "Score2", "0", 580, 340, 240, 150, 130, Palette.Ink, bold: true);

        Button(c, "Replay", "Replay", 60, 560, 360, 100, Palette.Accent, gm.Replay, 42, Palette.Night);
        Button(c, "Home", "Home", 440, 560, 260, 100, Palette.Button, () => gm.LoadScene(HomeScene), 40);
        Button(c, "Shop", "Shop", 720, 560, 260, 100, Palette.Button, gm.LoadScene_Shop, 40);
        panel.SceneObject.SetActive(false);
        gm.WinPanel = panel.SceneObject;
    }

    // ---- rate prompt ----

    private static void RatePrompt(Transform root, GameManager gm)
    {
        var panel = Screen(root, "RateUsPanel", Palette.Night.WithAlpha(0.85f));
        var rate = panel.SceneObject.AddComponent<RateUs>();
        var card = UiFactory.CreateImage(panel.Transform, "Card", Palette.Panel);
        card.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(960, 480));
        card.CornerRadius = 40;
        var c = card.Transform;
        Text(c, "Title", "Enjoying Velmora?", 40, 50, 880, 90, 64, Palette.Ink, bold: true);
        Text(c, "Message", "A rating helps a small game a lot.\nWould you rate us on the store?", 60, 150, 840, 140, 36, Palette.MutedInk);
        Button(c, "Yes", "Rate now", 100, 330, 360, 100, Palette.Gold, rate.YesBTN, 40, Palette.Night);
        Button(c, "No", "Not now", 500, 330, 360, 100, Palette.Button, rate.NoBTN, 40);
        panel.SceneObject.SetActive(false);
        gm.RateUsPanel = panel.SceneObject;
    }
}
