using Velmora.Engine.Core;
using Velmora.Progress;

namespace Velmora.Tests.Progress;

/// <summary>The saves of one frame's hooks are written once, the newest record; every other save and every read of the file at once.</summary>
[Collection("Game")]
public class FrameSavesTests
{
    /// <summary>Spends coins one by one in its per-frame hook when asked (each one a save), then reads the file back if asked.</summary>
    private sealed class Spender : Behaviour
    {
        public int Coins;
        public bool ReadBack;
        public int? ReadCoins;

        protected override void Update()
        {
            if (Coins == 0) return;
            for (var i = 0; i < Coins; i++) new MoneyManager().AddMoney(1);
            Coins = 0;
            if (ReadBack) ReadCoins = SaveSystem.LoadData()?.money;
        }
    }

    private static (GameTestHost Host, Spender Spender) Scene()
    {
        Spender spender = null!;
        var host = new GameTestHost();
        host.Scenes.Add("Saves", h => spender = new SceneObject(h, "spender").AddComponent<Spender>());
        host.Start("Saves");
        host.Advance();
        return (host, spender);
    }

    private static int? Coins(string file) => SaveFileReader.ReadFile(file).NewData?.money;

    [Fact]
    public void Three_coins_in_one_frame_are_one_write_of_the_last_record()
    {
        var (host, spender) = Scene();
        using (host)
        {
            var file = Path.Combine(host.DataFolder, SaveSystem.FileName);
            host.With(() => new MoneyManager().AddMoney(1)); // between frames: written at once
            var before = MoneyManager.MoneyNumber;
            Assert.Equal(before, Coins(file));

            spender.Coins = 3;
            host.Advance();
            Assert.Equal(before + 3, Coins(file));
            // Each write keeps the file it replaces as the backup: one write, so the backup is the record from before the frame.
            Assert.Equal(before, Coins(file + SaveSystem.BackupSuffix));
        }
    }

    [Fact]
    public void A_read_of_the_save_file_in_the_same_frame_finds_the_coins_just_saved()
    {
        var (host, spender) = Scene();
        using (host)
        {
            var before = MoneyManager.MoneyNumber;
            spender.Coins = 2;
            spender.ReadBack = true;
            host.Advance();
            Assert.Equal(before + 2, spender.ReadCoins);
        }
    }

    [Fact]
    public void A_frame_whose_save_cannot_be_written_says_so_once_and_the_next_frame_that_can_saves_it()
    {
        var (host, spender) = Scene();
        using (host)
        {
            var file = Path.Combine(host.DataFolder, SaveSystem.FileName);
            // A folder where the temporary file must go: the write fails, even for root.
            var blocked = Directory.CreateDirectory(file + SaveSystem.TempSuffix).FullName;
            spender.Coins = 2;
            host.Advance();
            spender.Coins = 1;
            host.Advance();
            Assert.True(SaveSystem.SavingFails);
            Assert.Equal(1, host.MemoryLog.Count("progress could not be saved"));

            Directory.Delete(blocked);
            var coins = MoneyManager.MoneyNumber;
            spender.Coins = 1;
            host.Advance();
            Assert.False(SaveSystem.SavingFails);
            Assert.Equal(coins + 1, Coins(file));
            Assert.True(host.MemoryLog.Contains("progress is saved again"));
        }
    }
}
