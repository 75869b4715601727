/*
 * Checks that the adventure text packed into the save equals what the adventure list serializes to
 * at that moment, whatever changed since the last pack. Started boots a core and packs twice so
 * that a kept text exists; the tests then edit the shared BalanceData.Adventures list, and
 * AssertCurrent compares a new ToJSON with the packed string. The member theories draw their cases
 * from the serializer's own properties, and Change and NewItem make a differing value for each
 * type. Other tests follow the text through the file, a restart and a downloaded copy, or call
 * SaveText on a list of their own.
 */
using System.Collections;
using System.Text.Json.Serialization.Metadata;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// The adventure list's text in the save is kept between packs that change nothing: any change of what the list
/// writes must still reach the next pack and the file, and a kept text must not outlive a restart.
/// </summary>
public class SaveAdventureTextTests : SaveFixture
{
    static AdventureDataList Adventures => BalanceData.Adventures!;

    /// <summary>
    /// Each call packs the whole save, so reading the text is also the step that makes or reuses
    /// the kept one.
    /// </summary>
    static string PackedAdventureText(GameCore core) =>
        (string)((IDictionary<string, object?>)core.Hub.PackSave()[PlayerProgressionData.SectionKey]!)["adventureData"]!;

    static void AssertCurrent(GameCore core) => Assert.Equal(Adventures.ToJSON(), PackedAdventureText(core));

    // What the save writes of a territory and of a ruler, as the serializer itself lists it.
    static IEnumerable<JsonPropertyInfo> Written<T>() =>
        KXJsonHelper.defaultSerializerSettings.GetTypeInfo(typeof(T)).Properties.Where(p => p.Set is not null);

    /// <summary>
    /// Cases are member names rather than JsonPropertyInfo objects, and the test looks the property
    /// up again by name. A written member added to the record later becomes a case by itself.
    /// </summary>
    public static TheoryData<string> TerritoryMembers() => [.. Written<TerritoryData>().Select(p => p.Name)];

    public static TheoryData<string> RulerMembers() => [.. Written<TerritoryCaptured>().Select(p => p.Name)];

    /// <summary>A value other than the member's own; lists are changed in place, as the game's own code does.</summary>
    static void Change(object record, JsonPropertyInfo p)
    {
        var value = p.Get!(record);
        // The declared type is used, not the value's, because a null list or dictionary has no
        // type of its own to ask.
        var type = p.PropertyType;
        if (type == typeof(int)) p.Set!(record, (int)value! + 1);
        else if (type == typeof(float)) p.Set!(record, (float)value! + 1.5f);
        else if (type == typeof(bool)) p.Set!(record, !(bool)value!);
        else if (type.IsEnum) p.Set!(record, Enum.GetValues(type).Cast<object>().First(v => !v.Equals(value)));
        else if (value is IList list) list.Add(NewItem(type.GetGenericArguments()[0], list));
        else if (value is IDictionary map) map[eNodes.Node_1] = "changed-seed";
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Reached when the list is null: there is nothing to add to in place, so a new list
            // with one item is assigned.
            var fresh = (IList)Activator.CreateInstance(type)!;
            fresh.Add(NewItem(type.GetGenericArguments()[0], fresh));
            p.Set!(record, fresh);
        }
        else if (type == typeof(Dictionary<eNodes, string>)) p.Set!(record, new Dictionary<eNodes, string> { [eNodes.Node_1] = "changed-seed" });
        else throw new InvalidOperationException("no change written for " + p.Name + " of type " + type.Name);
    }

    /// <summary>
    /// Gives an item for a list of that element type. An element type with no branch here throws,
    /// so a new kind of member fails its test instead of passing unchanged.
    /// </summary>
    static object NewItem(Type item, IList list)
    {
        // Picks a value the list does not hold yet; First throws if the list already holds every
        // value of the enum.
        if (item.IsEnum) return Enum.GetValues(item).Cast<object>().First(v => !list.Contains(v));
        if (item == typeof(TerritoryCaptured)) return new TerritoryCaptured { FactionID = eFactionNames.Player, ID = eTerritories.Territory_1 };
        if (item == typeof(TerritoryUnlockCondition)) return new TerritoryUnlockCondition(eTerritories.Territory_2, 42f);
        throw new InvalidOperationException("no new " + item.Name);
    }

    GameCore Started()
    {
        var core = Boot("a");
        core.EndLoginPhase();
        // Two packs with nothing changed between: the second must reuse the first's text, else nothing here is kept.
        var first = PackedAdventureText(core);
        // Assert.Same compares references, so an equal text that was serialized again would fail
        // here.
        Assert.Same(first, PackedAdventureText(core));
        return core;
    }

    [Theory]
    [MemberData(nameof(TerritoryMembers))]
    public void A_change_of_any_territory_member_after_a_kept_text_is_packed(string member)
    {
        var core = Started();
        var territory = Adventures.GetAdventure(1)!.Territory;
        // The change must follow Started: made earlier, it would already be in the kept text and
        // the test would prove nothing.
        Change(territory, Written<TerritoryData>().Single(p => p.Name == member));
        AssertCurrent(core);
    }

    [Theory]
    [MemberData(nameof(RulerMembers))]
    public void A_change_of_any_ruler_member_after_a_kept_text_is_packed(string member)
    {
        var territory = Adventures.GetAdventure(2)!.Territory;
        // The ruler is added before Started so that the later change is an edit inside a ruler,
        // not a growth of the list. Its nodesCaptured is filled, so Change takes the in-place
        // branch for it.
        territory.m_TerritoryRulers.Add(new TerritoryCaptured { FactionID = eFactionNames.Player, ID = territory.m_Territory, nodesCaptured = [eNodes.Node_2] });
        var core = Started();
        Change(territory.m_TerritoryRulers[^1], Written<TerritoryCaptured>().Single(p => p.Name == member));
        AssertCurrent(core);
    }

    [Fact]
    public void Replaced_records_and_edits_of_the_list_itself_are_packed()
    {
        var core = Started();
        var a = Adventures.GetAdventure(0)!;
        // A saved territory put in place of the authored one, equal in every written member.
        var replaced = TerritoryJson.Read(TerritoryJson.Write(a.Territory))!;
        // The copy must differ from the old record in one member, or a stale text would still
        // compare equal. LOCKED becomes COMPLETED, any other status becomes LOCKED.
        replaced.m_TerritoryStatus = a.Territory.m_TerritoryStatus == eStatus.LOCKED ? eStatus.COMPLETED : eStatus.LOCKED;
        a.Territory = replaced;
        AssertCurrent(core);

        (string Name, Action Edit)[] edits =
        [
            ("name", () => a.Name = a.Name + "!"),
            ("missions list", () => a.Missions = [.. a.Missions, "extra"]),
            ("mission added", () => a.Missions.Add("another")),
            ("unlock level", () => a.UnlockLevel.Add(99)),
            ("bonus", () => a.bonusSupport = a.bonusSupport == eBonusType.NONE ? (eBonusType)Enum.GetValues<eBonusType>().Max() : eBonusType.NONE),
            ("income ceiling", () => a.maxIncome = a.maxIncome with { MaxGems = a.maxIncome.MaxGems + 1 }),
            ("order", () => Adventures.ShiftAdventure(0, 1)),
            ("removed", () => Adventures.RemoveAdventure(Adventures.Count - 1)),
            ("list replaced", () => Adventures.FromJSON(Adventures.ToJSON())),
        ];
        // The edits pile up on one list in this order. The pack inside each check leaves a text of
        // the current state, which the next edit then has to displace.
        foreach (var (name, edit) in edits)
        {
            edit();
            // Assert.True is used so that the failure message names the edit.
            Assert.True(Adventures.ToJSON() == PackedAdventureText(core), name + " was not packed");
        }
    }

    [Fact]
    public void The_file_holds_the_changed_list_after_a_save_and_a_restart()
    {
        var core = Started();
        Adventures.GetAdventure(3)!.Territory.PlayerCapturedNodes.Add(eNodes.Node_3);
        Assert.True(core.Hub.SaveLocal(null));
        // Taken before the second Boot, so the comparison rests on the list as it was saved and
        // not on what the restart leaves in the shared list.
        var expected = Adventures.ToJSON();

        var again = Boot("a");
        var saved = (IDictionary<string, object?>)again.Hub.Data![PlayerProgressionData.SectionKey]!;
        Assert.Equal(expected, saved["adventureData"]);
        Assert.Contains(eNodes.Node_3, Adventures.GetAdventure(3)!.Territory.PlayerCapturedNodes);
        AssertCurrent(again);
    }

    [Fact]
    public void An_accounts_downloaded_territories_replace_the_kept_text_in_the_file()
    {
        var core = Boot("a");
        core.Login("bob");
        core.EndLoginPhase();
        Assert.True(core.Hub.SaveLocal(null));

        // The account's copy from another device: its second territory holds a node this device never took.
        var theirs = Enumerable.Range(0, Adventures.Count).Select(i => TerritoryJson.Read(TerritoryJson.Write(Adventures.GetTerritory((eTerritories)i)!))).ToList();
        // These records were read back from text, so the added node does not touch this device's
        // own territories. Index 1 is the territory looked up below as Territory_2.
        theirs[1]!.PlayerCapturedNodes.Add(eNodes.Node_3);
        // The copy carries territories but no adventureData, and its stamp lies 100 seconds ahead
        // of the game's clock, which makes it the newer one.
        var copy = new Dictionary<string, object?>
        {
            [PlayerProgressionData.SectionKey] = new Dictionary<string, object?> { ["territorySaveData"] = TerritoryJson.WriteList(theirs) },
            ["syncInfo"] = new SyncInfo("bob", Qorvanguard.Game.Shell.GameManager.TimeInSeconds + 100).Pack(),
        };
        // The two flags describe how GetString was called: both of its arguments are true, so both
        // are stored as "1".
        Storage.Write("bob", new Dictionary<string, string> { ["gameData"] = PlayerSaveData.GetString(copy, true, true)!, ["compressed"] = "1", ["jsonSave"] = "1" });

        var again = Boot("a");
        again.Login("bob");
        Assert.Contains(eNodes.Node_3, Adventures.GetTerritory(eTerritories.Territory_2)!.PlayerCapturedNodes);
        Assert.True(again.Hub.SaveLocal(null));
        // Another start reads the map from disk, so the check covers what SaveLocal wrote and not
        // what the second core holds in memory.
        var written = (IDictionary<string, object?>)Boot("a").Hub.Data![PlayerProgressionData.SectionKey]!;
        Assert.Equal(Adventures.ToJSON(), written["adventureData"]);
    }

    [Fact]
    public void A_text_made_ahead_of_the_first_save_serves_it_only_while_the_list_is_as_read()
    {
        var list = Adventures;
        // Made before any pack; the first pack in Started must then give a text equal to the list.
        list.PrepareSaveText();
        var core = Started();
        AssertCurrent(core);

        var fresh = new AdventureDataList();
        fresh.FromJSON(list.ToJSON());
        fresh.PrepareSaveText();
        // Flipped after PrepareSaveText, so the text made ahead is out of date and SaveText has to
        // give the list as it now stands.
        fresh.GetAdventure(0)!.Territory.isVulnerable = !fresh.GetAdventure(0)!.Territory.isVulnerable;
        var territories = Enumerable.Range(0, fresh.Count).Select(i => fresh.GetTerritory((eTerritories)i)).ToList();
        Assert.Equal(fresh.ToJSON(), fresh.SaveText(territories, TerritoryJson.WriteList(territories)));
    }

    [Fact]
    public void A_territory_the_saved_list_does_not_hold_is_always_written_anew()
    {
        var list = new AdventureDataList();
        list.AddAdventure(new AdventureData { ID = "A", Territory = new TerritoryData { m_Territory = eTerritories.Territory_5 } });
        List<TerritoryData?> none = [];
        // Both calls get the same empty list and the same text for it, so the arguments show
        // nothing of the edit made between them. Only writing Territory_5 anew can bring the 7
        // into the second text.
        var first = list.SaveText(none, TerritoryJson.WriteList(none));
        list.GetAdventure(0)!.Territory.m_UnlockNodeCount = 7;
        var second = list.SaveText(none, TerritoryJson.WriteList(none));
        Assert.NotEqual(first, second);
        Assert.Equal(list.ToJSON(), second);
    }
}
