/*
 * Creates the story scene's behaviours and world, builds the panels on one canvas, and copies the
 * labels, buttons and sliders that the builders return into the behaviours' public fields.
 * Builders take behaviours as arguments for their button handlers, so a behaviour must exist
 * before the panel that calls it. The order of the builder calls also decides what is drawn over
 * what, so moving one can change both wiring and layering.
 */
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes.Duel;
using Velmora.Scenes.Kit;
using Velmora.Scenes.Story;
using Velmora.Shell;
using Velmora.Story;

namespace Velmora.Scenes;

/// <summary>
/// The story scene (build index 5): the level flow first (its start-up reads whether to open the
/// chooser before the level list clears it), the registry, the world, the story's behaviours, and
/// one canvas whose panels are, in drawing order: the play bar "UI_Panel", the countdown, the level
/// chooser, the customisation page, the revive offer, the win and lose screens, the pause screen,
/// the settings, the buy panel of a locked look, the warning box, the rate prompt and the notice
/// that progress is not being saved.
/// </summary>
public static class StoryScene
{
    /// <summary>
    /// The box is centred 230 above the middle and is 220 high, so its lower edge sits 230 - 110 =
    /// 120 above the middle.
    /// </summary>
    private static readonly System.Numerics.Vector2 CountDownSize = new(1400, 220), CountDownLift = new(0, 230);
    private const float CountDownType = Theme.Type.Banner * 1.3f;

    public static void Build(Host host)
    {
        // AddComponent returns before any field below is assigned, so code that runs while a
        // component is being added cannot rely on those fields.
        var manager = new SceneObject(host, "StoryModeManager").AddComponent<StoryModeManager>();
        var registry = new SceneObject(host, "PanelsManager").AddComponent<PanelsManager>();
        new SceneObject(host, "MoneyManager").AddComponent<MoneyManager>();

        var (player, effect) = StoryWorld.Line(host);
        // Relies on the head being the line's first child. The camera and the level track both
        // take this transform, so putting another child first would misdirect both.
        var head = player.Transform.GetChild(0)!;
        StoryWorld.Camera(host, head);
        var (courses, data) = StoryWorld.Levels(host, out var holder);

        var levels = new SceneObject(host, "StoryModeLevels").AddComponent<StoryModeLevels>();
        var stars = new SceneObject(host, "StoryModeStarManager").AddComponent<StoryModeStarManager>();
        var track = new SceneObject(host, "LevelTrack").AddComponent<LevelTrack>();
        var coins = new SceneObject(host, "StoryModeCoinManager").AddComponent<StoryModeCoinManager>();
        var ads = new SceneObject(host, "StoryModeAdManager").AddComponent<StoryModeAdManager>();
        var settings = new SceneObject(host, "StoryModeSettings").AddComponent<StoryModeSettings>();
        var pause = new SceneObject(host, "StoryModePause").AddComponent<StoryModePause>();
        var hint = new SceneObject(host, "SwipeHand").AddComponent<SwipeHand>();
        new SceneObject(host, "StoryModeLeaderboard").AddComponent<StoryModeLeaderboard>();

        manager.Player = player;
        manager.Heads = HeadShapes.Sprites;
        manager.spriteEffect = TrailEffects.Sprites;
        manager.lineEffect1 = effect;
        manager.colors = Palette.Colors();
        levels.levels = courses;
        track.line = head;
        track.levelsHolder = holder;

        var canvas = UiFactory.CreateCanvas(host, "Canvas").Transform;

        var bar = PlayBar.Build(canvas, track, pause);
        manager.Pause = bar.Pause;
        manager.TimeCounterUI = bar.Time;
        coins.coinsUI = bar.Coins;
        stars.starsLevelUI = bar.Stars;
        track.levelTrackSlider = bar.Track;
        settings.controllerSpriteLeft = bar.SteerLeft;
        settings.controllerSpriteRight = bar.SteerRight;
        // The same object as manager.TimeCounterUI, so whatever the settings do to it shows on the
        // manager's running time.
        settings.timerCounter = bar.Time;
        settings.controllerSprite = [StoryIcons.PadRound, StoryIcons.PadSquare];
        hint.swipeHand = bar.Hint;

        // Above the middle of the screen, where the camera keeps the head.
        manager.counterDown = Ui.Hidden(Ui.Text(canvas, "CountDown", UiPlace.Centre(CountDownSize, CountDownLift), new TextDef(StoryModeManager.BeReady) { Size = CountDownType, Bold = true, Colour = Theme.Gold }));

        // Declared empty because the chooser and the pause screen need OpenSettings before the
        // settings panel, which is drawn above them, is built. The local function captures the
        // variable, not its value, so a later press finds the panel assigned further down.
        SceneObject? settingsPanel = null;
        void OpenSettings()
        {
            AudioManager.Instance?.Play("Click");
            settingsPanel?.SetActive(true);
        }

        var chooser = LevelChooserPanel.Build(canvas, data.Select(c => (c.Name, c.StarThreshold)).ToArray(), levels, manager, OpenSettings);
        levels.levelsPanel = chooser.Panel;
        track.levelsBTNHolder = chooser.Buttons;
        stars.starsUI = chooser.Total;

        var custom = StoryCustomisationPanel.Build(canvas, manager);
        manager.CustomPanel = custom.Panel;
        manager.line1IMG = custom.Line;
        manager.customPanelLineEffect1 = custom.EffectPreviews;
        manager.headHolder = custom.Heads;
        manager.effectHolder = custom.Effects;

        var revive = RevivePanel.Build(canvas, manager, ads);

        var win = LevelResultPanel.Build(canvas, won: true, manager, levels);
        manager.TimeCounterWinUI = win.Time;
        track.levelName = win.LevelName;
        // Takes the stars in child order, so the order in which the win screen adds them decides
        // each one's index in starIMG. Stars is nullable, and only the winning variant's is read.
        track.starIMG = Children(win.Stars!);
        coins.WinCoinsUI = win.LevelCoins;
        coins.WinTotalCoinsUI = win.TotalCoins;

        var lose = LevelResultPanel.Build(canvas, won: false, manager, levels);
        coins.LoseCoinsUI = lose.LevelCoins;
        coins.LoseTotalCoinsUI = lose.TotalCoins;
        // Both result screens have their own Next control, and the level list gets the two
        // together so that it can treat them alike.
        levels.nextLevelControls = [win.Next, lose.Next];

        var paused = PausePanel.Build(canvas, manager, levels, pause, track, OpenSettings);
        stars.starsLevelPauseUI = paused.Stars;
        track.pauseLevelTrackSlider = paused.Track;

        var settingsParts = StorySettingsPanel.Build(canvas, settings);
        settingsPanel = settingsParts.Panel;
        settings.soundToggle = settingsParts.Sound;
        settings.controllerToggle = settingsParts.HideSteering;
        settings.timerToggle = settingsParts.ShowTime;
        settings.controllerBTN1 = settingsParts.Look1;
        settings.controllerBTN2 = settingsParts.Look2;

        // Created only now because its three arrays come from the customisation page's shop cells;
        // the buy panel follows because its Close button calls this instance.
        var items = new SceneObject(host, "ItemsManager").AddComponent<ItemsManager>();
        (items.colorItem, items.headItem, items.effectItem) = ([.. custom.ShopColours], [.. custom.ShopHeads], [.. custom.ShopEffects]);
        items.buyPanel = BuyPanel.Build(canvas, manager.LoadScene_Shop, items);

        var warning = WarningPanel.Build(canvas, manager);
        manager.RateUsPanel = RatePromptPanel.Build(canvas);

        // Must come after the settings panel is assigned, because the array stores the reference
        // held at this moment. The play bar is registered apart from these panels, through
        // UI_Panel.
        registry.Panel = [revive, win.Panel, lose.Panel, warning, paused.Panel, settingsPanel, custom.Panel];
        registry.UI_Panel = bar.Root;

        var saving = Notice.Build(canvas, new NoticeDef("SaveNotice", SavingNotice.Text, Edge.Bottom) { Offset = new(0, Theme.Space.Edge) });
        // The behaviour sits on the root but is handed the plate, so switching the plate off does
        // not switch off the object that carries the behaviour.
        saving.Root.SceneObject.AddComponent<SavingNotice>().notice = saving.Plate.SceneObject;
    }

    /// <summary>
    /// Takes a snapshot of the direct children in index order; children added later are not in the
    /// array, and a holder without children gives an empty one.
    /// </summary>
    private static SceneObject[] Children(SceneObject holder) =>
        Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i)!.SceneObject).ToArray();
}
