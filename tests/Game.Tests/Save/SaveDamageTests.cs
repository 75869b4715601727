using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// A returning local profile whose "Save" or "Save.bak" was damaged, started twice and then played on: what the
/// last whole file held is what the game loads, a damaged file is kept aside rather than written over, and a backup
/// that cannot be replaced never stops a save.
/// </summary>
public sealed class SaveDamageTests : SaveFixture
{
    static List<ePlayerCharacter> Squad => BalanceData.PlayerStats!.characterDataList.Take(3)
        .Select(c => PlayerCharacterDataList.GetCharacterID(c.ID)).ToList();

    void Play(GameCore core, string marker)
    {
        Clock.Advance(1000);
        core.LivePlayer.LastPlayedFight = marker;
        core.Hub.Save(false, false);
        core.Hub.Flush();
        PlayerSaveData.WaitForWrites();
    }

    /// <summary>A profile with fighters, gold, a finished lesson and two saves: "100" in the backup, "20" in the file.</summary>
    void Profile()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        foreach (var id in Squad) Own(core.Player, id);
        core.Player.Wallet.Init(5000, 205);
        core.Progression.TutorialData.SetTutorialComplete(Qorvanguard.Game.Player.eTutorial.STORY_2);
        Play(core, "100");
        Play(core, "20");
    }

    static string Backup => PlayerSaveData.SavePath + ".bak";

    // 8 bytes flipped where the file still deciphers and parses: the damage the cipher alone cannot see.
    static int ParsingFlip(byte[] file)
    {
        for (int at = 16; at + 8 < file.Length - 16; at += 16)
        {
            var copy = (byte[])file.Clone();
            for (int i = at; i < at + 8; i++) copy[i] ^= 0x5A;
            try
            {
                if (MiniJson.DeserializeObject(FileEncryption.Decryption(copy)) is not null) return at;
            }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException) { }
        }
        throw new InvalidOperationException("no flip of the file still parses");
    }

    void AssertWhole(GameCore core, string marker)
    {
        Assert.Equal(marker, core.Player.LastPlayedFight);
        Assert.Equal((5000, 205), (core.Player.Wallet.Gold, core.Player.Wallet.Gems));
        Assert.All(Squad, id => Assert.True(core.Player.GetCharacterOwned(id), id + " lost"));
        Assert.True(core.Progression.TutorialData.GetTutorialComplete(Qorvanguard.Game.Player.eTutorial.STORY_2));
    }

    [Theory]
    [MemberData(nameof(FileDamage.Table), MemberType = typeof(FileDamage))]
    public void A_damaged_save_loads_the_last_whole_copy_keeps_the_damaged_one_and_never_writes_over_the_backup(string damage)
    {
        Profile();
        var file = File.ReadAllBytes(PlayerSaveData.SavePath);
        FileDamage.Apply(PlayerSaveData.SavePath, damage, damage == FileDamage.Flipped ? ParsingFlip(file) : null);
        var damaged = File.Exists(PlayerSaveData.SavePath) ? File.ReadAllBytes(PlayerSaveData.SavePath) : null;

        for (int start = 0; start < 2; start++)
        {
            var core = Boot("a");
            AssertWhole(core, "100");
            core.EndLoginPhase(localProfile: true);
            Assert.Contains("\"_lastPlayedFight\":\"100\"", FileEncryption.Decryption(File.ReadAllBytes(Backup)));
        }
        if (damage != FileDamage.Deleted)
        {
            // Kept for a look, byte for byte (a folder is moved whole).
            var aside = Directory.GetFileSystemEntries(Path.GetDirectoryName(PlayerSaveData.SavePath)!, "Save.unreadable-*");
            Assert.Single(aside);
            if (damaged is not null) Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        }

        Play(Core!, "5");
        AssertWhole(Boot("a"), "5");
    }

    [Theory]
    [MemberData(nameof(FileDamage.Table), MemberType = typeof(FileDamage))]
    public void A_damaged_backup_never_stops_a_save(string damage)
    {
        Profile();
        FileDamage.Apply(Backup, damage, damage == FileDamage.Flipped ? ParsingFlip(File.ReadAllBytes(Backup)) : null);

        for (int start = 0; start < 2; start++) AssertWhole(Boot("a"), "20");
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        Play(core, "5");
        Play(core, "6");
        Assert.Equal("6", Boot("a").Player.LastPlayedFight);
        // Each start writes the state it loaded: the backup is a whole copy again.
        Assert.Contains("\"_lastPlayedFight\":\"", FileEncryption.Decryption(File.ReadAllBytes(Backup)));
        // No save was refused. (These devices carry a key with no saved login, which a start may tell as a lost
        // sign-in, depending on what the process's earlier tests left cached.)
        Assert.DoesNotContain(PlayerNotices.Shown, n => n.Contains("could not be saved", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(FileDamage.Table), MemberType = typeof(FileDamage))]
    public void A_damaged_backup_behind_a_damaged_save_is_not_loaded_in_part_and_both_are_kept(string damage)
    {
        Profile();
        var bak = File.ReadAllBytes(Backup);
        FileDamage.Apply(Backup, damage, damage == FileDamage.Flipped ? ParsingFlip(bak) : null);
        FileDamage.Apply(PlayerSaveData.SavePath, FileDamage.Half);

        var core = Boot("a");
        Assert.DoesNotContain(core.Player.LastPlayedFight, new[] { "20", "100" });
        var folder = Path.GetDirectoryName(PlayerSaveData.SavePath)!;
        Assert.Single(Directory.GetFileSystemEntries(folder, "Save.unreadable-*"));
        if (damage != FileDamage.Deleted) Assert.Single(Directory.GetFileSystemEntries(folder, "Save.bak.unreadable-*"));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_told_once_and_the_next_good_write_lifts_it()
    {
        Profile();
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        PlayerNotices.ResetForTests();
        SaveWriteProblem.ResetForTests();

        // A folder put where the file is, mid-run, is moved aside and the save goes on.
        FileDamage.Apply(PlayerSaveData.SavePath, FileDamage.Folder);
        Play(core, "7");
        Assert.Empty(PlayerNotices.Shown);

        // The data folder itself taken away (a file in its place): nothing can be written.
        var files = Path.GetDirectoryName(PlayerSaveData.SavePath)!;
        var kept = files + ".kept";
        Directory.Move(files, kept);
        File.WriteAllText(files, "not a folder");
        Play(core, "8");
        Play(core, "9");
        core.Hub.Flush();
        Assert.Single(PlayerNotices.Shown, n => n.Contains(files, StringComparison.Ordinal));
        Assert.Contains("could not be saved", PlayerNotices.Shown.Single());

        File.Delete(files);
        Directory.Move(kept, files);
        Play(core, "10");
        Assert.Equal("10", Boot("a").Player.LastPlayedFight);
    }
}
