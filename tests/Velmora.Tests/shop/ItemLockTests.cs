/*
 * Checks that looks and arenas the player does not own stay locked in the duel, whether asked for
 * by a click or by a direct call. Lists names the gated lists, and the first test walks every cell
 * of each, comparing its button and lock with what the save file owns. Two index systems meet
 * here: an entry counts the whole list with the free ones first, while a shop index counts only
 * the items for sale, so entry FreeCount + n is shop item n. The others follow a purchase from the
 * shop to the duel and apply the same gate to a newly built grid.
 */
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Scenes;
using Velmora.Tests.Duel;
using static Velmora.Tests.Shop.ShopDriver;

namespace Velmora.Tests.Shop;

[Collection("Game")]
public class ItemLockTests
{
    /// <summary>Every gated list of the duel: its cells' parent, its kind, and where the lock sits in a cell.</summary>
    public static TheoryData<string, string, int> Lists() => new()
    {
        { DuelDriver.At.Column(1) + "/Colours", "color", 0 },
        { DuelDriver.At.Column(2) + "/Colours", "color", 0 },
        { DuelDriver.At.Column(1) + "/Heads", "head", 1 },
        { DuelDriver.At.Column(2) + "/Heads", "head", 1 },
        { DuelDriver.At.Column(1) + "/Effects", "effect", 1 },
        { DuelDriver.At.Column(2) + "/Effects", "effect", 1 },
        { "Canvas/ArenasPanel/Arenas", "arena", 1 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Only_owned_and_free_looks_can_be_chosen_and_a_lock_opens_the_buy_panel(string list, string kind, int lockChild)
    {
        var set = Cosmetics.ByKey(kind)!;
        // -1 stands for a save that owns nothing, 2 for one that owns shop item 2 of this kind.
        // Each gets a host and data folder of its own.
        foreach (var owned in new[] { -1, 2 })
        {
            using var host = owned < 0 ? Game(100) : Game(100, owned: [(kind, owned)]);
            host.Start(BuildList.DuelComputer);
            host.Advance();
            // The arenas are on the chooser, which opens only after Play; the other lists are on
            // the panel the duel starts with.
            if (kind == "arena") host.ClickOrFail(DuelDriver.At.Play);

            var cells = host.Get(list).Transform;
            // The loop below fetches cells by position, so first make sure there is one cell for
            // each entry.
            Assert.Equal(set.Count, cells.ChildCount);
            for (var entry = 0; entry < set.Count; entry++)
            {
                var cell = cells.GetChild(entry)!;
                var free = set.IsFree(entry);
                // Free entries are open whatever the save says; the rest only when their shop
                // index is the owned one.
                var open = free || set.ShopIndex(entry) == owned;
                var what = $"{list} {set.Names[entry]} with {(owned < 0 ? "nothing" : $"item {owned}")} owned";
                Assert.True(open == cell.SceneObject.GetComponent<Button>()!.Interactable, what);
                // A free entry's lock is not looked at; for the rest, the lock shows exactly when
                // the button is closed.
                if (!free) Assert.True(open == !cell.GetChild(lockChild)!.SceneObject.ActiveSelf, what + ": its lock");
            }

            // Picks the first entry for sale that is not owned. With -1 or 2 that is shop item 0;
            // the added 1 would skip it only if item 0 were the owned one.
            var locked = set.Names[set.FreeCount + (owned == 0 ? 1 : 0)];
            host.PlayedSounds.Clear();
            host.ClickOrFail($"{list}/{locked}/Lock");
            Assert.True(host.Active("Canvas/BuyPanel"));
            Assert.Equal("Alert", host.PlayedSounds[0]);
            host.ClickOrFail("Canvas/BuyPanel/Card/Close");
            Assert.False(host.Active("Canvas/BuyPanel"));
            Assert.Contains("Close", host.PlayedSounds);
        }
    }

    [Fact]
    public void A_look_not_owned_cannot_be_worn_however_it_is_asked_for()
    {
        using var host = Game(100, owned: [("head", 3)]);
        host.Load(BuildList.Duel);
        var custom = host.Get<CustomPanel>(DuelDriver.At.CustomPanel);
        // Taken before the calls, so the comparison shows that a refused look leaves the present
        // one alone and does not fall back to a default.
        var before = (GameManager.Color1, GameManager.Shape1);
        host.With(() =>
        {
            custom.colorChanger(Cosmetics.Colours.FreeCount);
            custom.HeadChange(Cosmetics.Heads.FreeCount);
        });
        Assert.Equal(before, (GameManager.Color1, GameManager.Shape1));
        // Entry FreeCount + 3 is shop item 3, the head this save owns, so the same call that was
        // refused above now succeeds.
        host.With(() => custom.HeadChange(Cosmetics.Heads.FreeCount + 3));
        Assert.Equal(HeadShapes.Sprites[Cosmetics.Heads.FreeCount + 3], GameManager.Shape1);

        host.ClickOrFail(DuelDriver.At.Play);
        // The save owns no arena, so asking for number 1 must neither set arenaIndex nor close the
        // chooser.
        host.With(() => host.Get<ArenasPanel>("ArenaChooser").Play(1));
        Assert.Equal(-1, ArenasPanel.arenaIndex);
        Assert.True(host.Active(DuelDriver.At.Chooser), "the chooser waits for an arena the player has");
    }

    [Fact]
    public void A_new_player_buys_a_colour_keeps_it_after_a_restart_and_wears_it_in_the_duel()
    {
        var folder = GameTestHost.NewDataFolder();
        var lime = Cosmetics.Colours.Names[Cosmetics.Colours.FreeCount];
        // Built without ShopDriver.Game, which would write a save: the folder has to be empty for
        // the first-start coins to be given.
        using (var host = new GameTestHost(1, folder))
        {
            host.Start(BuildList.Home);
            host.Advance();
            Assert.Equal(DataManager.FirstStartCoins, MoneyManager.MoneyNumber);
            host.ClickOrFail("Canvas/Menu/Shop");
            host.Advance();
            host.ClickOrFail(Colours.Item(0));
            Assert.True(host.LooksOwned(Colours.Item(0)));
            // The rest is beyond the first coins.
            host.ClickOrFail(Colours.Item(1));
            Assert.True(host.Active(NotEnoughPanel));
            Assert.False(DataManager.Owned("color", 1));
        }

        using var again = new GameTestHost(1, folder);
        again.Start(BuildList.Home);
        again.Advance();
        var left = MoneyManager.MoneyNumber;
        // The upper bound is one below the starting coins, so the purchase must have cost
        // something and the restart must not hand the coins out again.
        Assert.InRange(left, 0, DataManager.FirstStartCoins - 1);
        again.ClickOrFail("Canvas/Menu/TwoPlayers");
        again.Advance();
        foreach (var player in new[] { 1, 2 })
        {
            var colours = DuelDriver.At.Column(player) + "/Colours";
            again.ClickOrFail($"{colours}/{lime}");
            Assert.False(again.Get($"{colours}/{lime}/Lock").ActiveSelf);
            // The next colour, the one that was too dear, is still locked for both players.
            Assert.True(again.Get($"{colours}/{Cosmetics.Colours.Names[Cosmetics.Colours.FreeCount + 1]}/Lock").ActiveSelf);
        }

        // Both players wear the same bought colour: entry 2 is the first after the two free ones.
        Assert.Equal((Palette.Entries[2].Color, Palette.Entries[2].Color), (GameManager.Color1, GameManager.Color2));
    }

    [Fact]
    public void Another_screen_locks_its_own_lists_through_one_call()
    {
        using var host = Game(10, owned: [("head", 1)]);
        host.Load(BuildList.Duel);
        var items = host.Get<ItemsManager>("ItemsManager");
        var canvas = host.Get("Canvas").Transform;
        Scenes.Kit.IconGridParts grid = null!;
        host.With(() => grid = Scenes.Kit.IconGrid.Build(canvas, new Scenes.Kit.IconGridDef("MoreHeads", Cosmetics.Heads, _ => { }) { IconName = "Shape" }));
        var shop = grid.ShopCells;

        host.With(() => items.Gate("head", shop));
        // ShopCells leaves out the free heads, so position 1 is shop item 1, the owned one, and no
        // other may be clickable.
        Assert.Equal(Enumerable.Range(0, shop.Length).Select(i => i == 1), shop.Select(b => b.Interactable));
        Assert.Equal(Enumerable.Range(0, shop.Length).Select(i => i != 1), shop.Select(b => b.Transform.GetChild(1)!.SceneObject.ActiveSelf));
        Assert.True(grid.Cells[0].Interactable, "the free head is not the screen's to lock");
        host.ClickOrFail("Canvas/MoreHeads/" + Cosmetics.Heads.Names[Cosmetics.Heads.FreeCount] + "/Lock");
        Assert.True(host.Active("Canvas/BuyPanel"));

        // Kinds are matched by exact case: "Head" is unknown, which is logged as an error and not
        // thrown.
        host.With(() => items.Gate("Head", shop));
        Assert.True(host.MemoryLog.Contains("There is no kind of item \"Head\"", Engine.Core.LogLevel.Error));
    }
}
