/*
 * Runs DataManager and MoneyManager in small scenes to check what the first start pays and writes,
 * what an existing save loads, and what outlives a scene change. AddScenes registers a Home scene,
 * optionally with a WelcomeMenu, and a Shop scene that has its own copies of both managers. A save
 * file has to be in Folder before Host.Start, because loading happens during start-up. The balance
 * is read through the static MoneyManager.MoneyNumber, so it can be checked whichever wallet is
 * current.
 */
using Velmora.Engine.Core;
using Velmora.Progress;

namespace Velmora.Tests.Progress;

/// <summary>The progress store as the home scene starts it, and its life across scene loads.</summary>
public class StartUpTests : ProgressState
{
    private sealed class WelcomeMenu : Behaviour, IFirstStartReward
    {
        /// <summary>
        /// Keeps one entry per call, so a reward paid twice would show as two entries.
        /// </summary>
        public readonly List<int> Rewards = [];

        public void RewardCoins(int coins)
        {
            Rewards.Add(coins);
            new MoneyManager().AddMoney(coins);
        }
    }

    private void AddScenes(bool withMenu)
    {
        Host.Scenes.Add("Home", host =>
        {
            if (withMenu)
                new SceneObject(host, "Menu").AddComponent<WelcomeMenu>();
            new SceneObject(host, "Progress").AddComponent<DataManager>();
            new SceneObject(host, "Wallet").AddComponent<MoneyManager>();
        });
        Host.Scenes.Add("Shop", host =>
        {
            new SceneObject(host, "Progress").AddComponent<DataManager>();
            new SceneObject(host, "Wallet").AddComponent<MoneyManager>();
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_start_pays_100_coins_and_writes_the_first_start_file(bool withMenu)
    {
        AddScenes(withMenu);
        Host.Start("Home");
        Host.Advance();

        Assert.Equal(100, MoneyManager.MoneyNumber);
        Assert.Equal(Fixtures.FirstStart, File.ReadAllBytes(NewFile));
        Assert.Equal(new bool[15], DataManager.colorSave);
        // The fallback passed here is 0, so reading -1 proves that the key was really stored.
        Assert.Equal(-1f, Velmora.Engine.Storage.Preferences.GetFloat("time_level_9", 0f));
        if (withMenu)
            Assert.Equal([100], Host.Find("Menu")!.GetComponent<WelcomeMenu>()!.Rewards);
    }

    [Theory]
    [InlineData("vm_data.qo")]
    [InlineData("data.qo")]
    public void An_existing_file_is_loaded_without_a_reward(string file)
    {
        File.WriteAllBytes(Path.Combine(Folder, file), file == "data.qo" ? Fixtures.OldFormat : Fixtures.ProgressMixed);
        AddScenes(withMenu: true);
        Host.Start("Home");

        // Each fixture holds a different balance, which shows which file was read.
        Assert.Equal(file == "data.qo" ? 50 : 12345, MoneyManager.MoneyNumber);
        Assert.Empty(Host.Find("Menu")!.GetComponent<WelcomeMenu>()!.Rewards);
    }

    [Fact]
    public void The_store_survives_scene_loads_and_a_later_copy_removes_itself()
    {
        AddScenes(withMenu: false);
        Host.Start("Home");
        var store = DataManager.instance;
        var homeWallet = MoneyManager.instance;
        Assert.NotNull(store);

        MoneyManager.MoneyNumber = 7; // a later load must not run the start-up again
        Host.Scenes.LoadScene("Shop");
        Host.Advance(2);

        Assert.Same(store, DataManager.instance);
        Assert.False(store.SceneObject.IsDestroyed);
        // Destroyed objects are left out of the count, so the shop's copy may still be listed as
        // long as it is marked destroyed.
        Assert.Single(Host.RootObjects, o => o.GetComponent<DataManager>() is not null && !o.IsDestroyed);
        Assert.Equal(7, MoneyManager.MoneyNumber);

        // The wallet does not survive: the shop's own copy takes over.
        Assert.NotNull(MoneyManager.instance);
        Assert.NotSame(homeWallet, MoneyManager.instance);
        Assert.Equal("Shop", Host.Scenes.ActiveSceneName);
    }
}
