"""The campaign's verdict on one kill: python3 -m unittest discover tools/fault-campaign"""
import json
import os
import tempfile
import unittest

from fault_campaign import DEVICE, GEMS, GOLD, REPO, USER, campaign_calendar, compare, compare_linked, device_measures, is_scouting, parse_changes, record_miscounted, shown_across, to_measures

BEFORE = {GOLD: 1000, GEMS: 100, "cards": 5, "level": 3, "xp": 120, "trophies": 200, "clan": 0, "results": 4, "wallet_changes": 9, "grants": 6, "grants_twice": 0}
ACCOUNT = {"account": True, "user": USER, "level": 3}


def after(**changes):
    rows = dict(BEFORE)
    for k, v in changes.items():
        rows[{"gold": GOLD, "gems": GEMS}.get(k, k)] += v
    return rows


class CompareTests(unittest.TestCase):
    def test_purchases(self):
        cases = [
            ("nothing bought", "purchase-gems", after(), (False, False, False)),
            ("bought once", "purchase-gems", after(gems=-25, gold=2500), (False, False, False)),
            ("paid, never delivered", "purchase-gems", after(gems=-25), (True, False, False)),
            ("delivered, never paid", "purchase-gems", after(gold=2500), (False, True, False)),
            ("delivered twice", "purchase-gems", after(gems=-25, gold=5000), (False, True, False)),
            ("paid twice", "purchase-gems", after(gems=-50, gold=2500), (True, False, False)),
            ("a price refunded", "purchase-gold", after(gold=150), (False, True, False)),
            ("chest opened", "chest-gems", after(gems=-51, cards=3), (False, False, False)),
            ("chest paid twice", "chest-gems", after(gems=-102), (True, False, False)),
            ("cards lost", "chest-gold", after(gold=-720, cards=-1), (True, False, False)),
            ("experience lost", "login", after(xp=-20), (True, False, False)),
        ]
        for name, road, rows, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare(road, BEFORE, rows, ACCOUNT))

    def test_roads_without_a_price(self):
        # What one pass of the road gives (its check pass), the stand-in's rows right after the kill, the rows after
        # the next start.
        video, fight = {GEMS: 5}, {GOLD: 50, "xp": 25}
        cases = [
            ("nothing taken", "purchase-video", video, after(), after(), (False, False, False)),
            ("the reward taken", "purchase-video", video, after(gems=5), after(gems=5), (False, False, False)),
            ("taken, then undone by the next start", "purchase-video", video, after(gems=5), after(), (True, False, False)),
            ("given twice", "purchase-video", video, after(gems=5), after(gems=10), (False, True, False)),
            ("the fight's experience taken, then lost by the next start", "fight", fight, after(gold=50, xp=25), after(gold=50), (True, False, False)),
            ("the fight's results counted twice", "fight", fight, after(gold=50, xp=25), after(gold=100, xp=50), (False, True, False)),
            ("a fight's experience a point above the check's", "fight", {GOLD: 50, "xp": 24}, after(gold=50, xp=25), after(gold=50, xp=25), (False, False, False)),
            ("the calendar's gold, and a fall elsewhere", "calendar", {GOLD: 250}, after(gold=250), after(gold=250, xp=-1), (True, False, False)),
        ]
        for name, road, gain, held, rows, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare(road, BEFORE, rows, ACCOUNT, held, gain))

    def test_a_pass_may_give_as_much_as_its_reward_screen_showed(self):
        # The calendar's days pay 5 or 10 quest points beside the gold: a later day shows and gives 10.
        start = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "quest points": 0})
        gain = {GOLD: 250, DEVICE + "gold": 250, DEVICE + "quest points": 5}
        rows = dict(start, **{GOLD: 1250, DEVICE + "gold": 1250, DEVICE + "quest points": 10})
        shown = {GOLD: 250, DEVICE + "gold": 250, DEVICE + "quest points": 10}
        self.assertEqual((False, False, False), compare("calendar", start, rows, ACCOUNT, after(gold=250), gain, shown=shown))
        self.assertEqual((False, True, False), compare("calendar", start, dict(rows, **{DEVICE + "quest points": 20}), ACCOUNT, after(gold=250), gain, shown=shown))

    def test_a_fights_experience_grows_with_the_level_and_its_gold_says_whether_it_came_twice(self):
        # The check pass at level 5 gave 30 experience; at level 12 one fight gives 47.
        gain = {GOLD: 50, "xp": 30, "grants": 1}
        self.assertEqual((False, False, False), compare("fight", BEFORE, after(gold=50, xp=47, grants=1), ACCOUNT, after(), gain))
        self.assertEqual((False, True, False), compare("fight", BEFORE, after(gold=100, xp=47, grants=2), ACCOUNT, after(), gain))

    def test_a_change_made_for_good_comes_whole_and_once(self):
        # A free trade: two of one fighter's cards for two of another's, on the stand-in and on the device.
        start = dict(BEFORE, **{"card ch_A": 4, "card ch_B": 0, DEVICE + "gold": 1000, DEVICE + "card ch_A": 4, DEVICE + "card ch_B": 0, DEVICE + "cards": 4})
        trade = [to_measures({"card ch_A": -2, "card ch_B": 2})]

        def rows(a, b, da=None, db=None):
            return dict(start, **{"card ch_A": 4 + a, "card ch_B": b, DEVICE + "card ch_A": 4 + (a if da is None else da), DEVICE + "card ch_B": b if db is None else db})

        cases = [
            ("not made", rows(0, 0), (False, False, False)),
            ("traded", rows(-2, 2), (False, False, False)),
            ("cards taken, none given", rows(-2, 0), (True, False, False)),
            ("given without the cards taken", rows(0, 2), (False, True, False)),
            ("given twice", rows(-2, 4), (False, True, False)),
            ("traded on the stand-in, the device left without the cards", rows(-2, 2, db=0), (True, False, False)),
        ]
        for name, after_rows, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("card-traded", start, after_rows, ACCOUNT, content=trade))

    def test_an_opened_chest_gives_its_cards_once(self):
        start = dict(BEFORE, **{"card ch_A": 3, DEVICE + "gold": 1000, DEVICE + "card ch_A": 3, DEVICE + "chest SILVER": 1, DEVICE + "cards": 3})
        opened = [to_measures({"chest SILVER": -1, "gold": 118, "card ch_A": 3})]

        def rows(chest, gold, cards, device_cards=None):
            device_cards = cards if device_cards is None else device_cards
            return dict(start, **{GOLD: 1000 + gold, "card ch_A": 3 + cards, "cards": 5 + cards, DEVICE + "gold": 1000 + gold,
                                  DEVICE + "card ch_A": 3 + device_cards, DEVICE + "cards": 3 + device_cards, DEVICE + "chest SILVER": 1 + chest})

        cases = [
            ("killed before the opening was saved", rows(0, 0, 0), (False, False, False)),
            ("opened and collected", rows(-1, 118, 3), (False, False, False)),
            ("the cards sent again by the next start", rows(-1, 118, 6), (False, True, False)),
            ("the gold never collected", rows(-1, 0, 3), (True, False, False)),
            ("the chest gone and nothing given", rows(-1, 0, 0), (True, False, False)),
            ("the chest held again beside its cards", rows(0, 118, 3), (False, True, False)),
            ("the device counting the cards twice", rows(-1, 118, 3, device_cards=6), (False, True, False)),
        ]
        for name, after_rows, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("loot-chest", start, after_rows, ACCOUNT, content=opened))

    def test_a_kit_bought_is_judged_by_the_change_logged_as_its_payment_was_written_down(self):
        # The line is logged before the payment leaves: a kill before the answer leaves the stand-in paid and the
        # kit delivered by the next start, one whole purchase. An exchange pays the rest of the price in gold.
        start = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "gems": 100, DEVICE + "kit EnergyPack01": 0})
        bought = [to_measures({"kit EnergyPack01": 1, "gold": -200})]
        exchanged = [to_measures({"kit EnergyPack01": 1, "gems": -3}), to_measures({"gold": -150})]

        def rows(gold, gems, kits):
            return dict(start, **{GOLD: 1000 + gold, DEVICE + "gold": 1000 + gold, GEMS: 100 + gems, DEVICE + "gems": 100 + gems,
                                  DEVICE + "kit EnergyPack01": kits})

        cases = [
            ("killed before the payment was written", rows(0, 0, 0), [], (False, False, False)),
            ("paid, delivered by the next start", rows(-200, 0, 1), bought, (False, False, False)),
            ("written down, never sent: nothing taken, nothing given", rows(0, 0, 0), bought, (False, False, False)),
            ("paid, the kit never delivered", rows(-200, 0, 0), bought, (True, False, False)),
            ("delivered twice", rows(-200, 0, 2), bought, (False, True, False)),
            ("exchanged and delivered", rows(-150, -3, 1), exchanged, (False, False, False)),
            ("killed between the exchange's gems and its gold", rows(0, -3, 1), exchanged, (False, False, False)),
            # Without the line the same whole purchase shows as a price and a kit no change explains.
            ("paid and delivered, unlogged", rows(-200, 0, 1), [], (True, True, False)),
        ]
        for name, after_rows, content, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("kit-buy", start, after_rows, ACCOUNT, content=content))

    def test_changes_in_order_come_as_their_first_few(self):
        # An expedition sent for gold, brought back for gems, claimed for a chest: a kill leaves some first of them.
        start = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "gems": 100, DEVICE + "scouts": 0})
        steps = [to_measures({"gold": -100, "scouts": 1}), to_measures({"gems": -18}), to_measures({"scouts": -1, "chest SILVER": 1})]

        def rows(gold, gems, scouts, chest):
            return dict(start, **{GOLD: 1000 + gold, DEVICE + "gold": 1000 + gold, GEMS: 100 + gems, DEVICE + "gems": 100 + gems,
                                  DEVICE + "scouts": scouts, DEVICE + "chest SILVER": chest})

        cases = [
            ("sent", rows(-100, 0, 1, 0), (False, False, False)),
            ("sent and brought back", rows(-100, -18, 1, 0), (False, False, False)),
            ("claimed", rows(-100, -18, 0, 1), (False, False, False)),
            ("claimed, the chest lost", rows(-100, -18, 0, 0), (True, False, False)),
            ("brought back without the send's gold", rows(0, -18, 1, 0), (True, False, False)),
        ]
        for name, after_rows, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("scouting", start, after_rows, ACCOUNT, content=steps))

    def test_a_recall_is_its_gems_and_its_claim_together_on_the_device_and_on_the_account(self):
        # The killed run's one change: the scout away on the first route brought back for gems and his chest claimed;
        # the stand-in counts him away by his record's status.
        start = dict(BEFORE, scouts=1, **{DEVICE + "gold": 1000, DEVICE + "gems": 100, DEVICE + "scouts": 1})
        recall = [to_measures(parse_changes("scouts -1, gems -18, chest SILVER +1"))]

        def rows(gems, scouts, device_scouts, chest):
            return dict(start, scouts=scouts, **{GEMS: 100 + gems, DEVICE + "gems": 100 + gems, DEVICE + "scouts": device_scouts,
                                                 DEVICE + "chest SILVER": chest})

        # (lost, doubled, guest) and whether the change was held in part.
        cases = [
            ("killed before the claim's save", rows(0, 1, 1, 0), (False, False, False), False),
            ("recalled and claimed", rows(-18, 0, 0, 1), (False, False, False), False),
            ("the gems gone, the scout still out on both", rows(-18, 1, 1, 0), (True, False, False), True),
            ("the gems gone, the scout still out on the account", rows(-18, 1, 0, 1), (True, False, False), True),
            # A change split in two: no first few changes give it.
            ("claimed, the gems never taken", rows(0, 0, 0, 1), (True, False, False), True),
            # More taken than the change takes: a loss, not a part of it.
            ("claimed, the gems taken twice", rows(-36, 0, 0, 1), (True, False, False), False),
        ]
        for name, after_rows, verdict, split in cases:
            with self.subTest(name):
                notes = {}
                self.assertEqual(verdict, compare("recall", start, after_rows, ACCOUNT, content=recall, notes=notes))
                self.assertEqual(split, notes["split"])

    def test_a_bundle_gives_its_fighter_with_his_record_all_or_nothing(self):
        # The check pass: 84 gems for 5000 gold, a chest and ten cards of a fighter new to the account, whose record
        # sets his level on the stand-in; a fighter's cards held without a record count as unrecorded.
        start = dict(BEFORE, unrecorded=0, **{DEVICE + "gold": 1000, DEVICE + "gems": 100, DEVICE + "cards": 5})
        gain = {GOLD: 5000, DEVICE + "gold": 5000, "cards": 10, DEVICE + "cards": 10, "card ch_Osbrec": 10, DEVICE + "card ch_Osbrec": 10,
                "level ch_Osbrec": 1, DEVICE + "level ch_Osbrec": 1, DEVICE + "chest SUPER_STORE": 1}
        spend = {GEMS: -84, DEVICE + "gems": -84}

        def rows(paid, cards, level, unrecorded, chest=None):
            got = dict(start, unrecorded=unrecorded, **{GEMS: 100 - 84 * paid, DEVICE + "gems": 100 - 84 * paid})
            if cards:
                got.update({GOLD: 6000, DEVICE + "gold": 6000, "cards": 5 + cards, DEVICE + "cards": 5 + cards, "card ch_Osbrec": cards,
                            DEVICE + "card ch_Osbrec": cards, "level ch_Osbrec": level, DEVICE + "level ch_Osbrec": 1,
                            DEVICE + "chest SUPER_STORE": 1 if chest is None else chest})
            return got

        # (lost, doubled, guest) and whether the bundle was held in part.
        cases = [
            ("not bought", rows(0, 0, 0, 0), (False, False, False), False),
            ("bought", rows(1, 10, 1, 0), (False, False, False), False),
            ("the fighter's cards without his record", rows(1, 10, 0, 1), (True, False, False), True),
            ("paid, nothing given", rows(1, 0, 0, 0), (True, False, False), True),
            ("the chest lost", rows(1, 10, 1, 0, chest=0), (True, False, False), True),
            ("given twice", rows(1, 20, 1, 0, chest=2), (False, True, False), False),
        ]
        for name, after_rows, verdict, split in cases:
            with self.subTest(name):
                notes = {}
                self.assertEqual(verdict, compare("bundle", start, after_rows, ACCOUNT, None, gain, spend=spend, notes=notes))
                self.assertEqual(split, notes["split"])

    def test_a_chests_kit_for_a_row_full_to_its_cap_is_no_loss(self):
        start = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "kit EnergyPack01": 10, DEVICE + "chest SILVER": 1})
        opened = [to_measures(parse_changes("chest SILVER -1, gold +360, kit EnergyPack01 +1"))]
        full = dict(start, **{GOLD: 1360, DEVICE + "gold": 1360, DEVICE + "chest SILVER": 0})
        self.assertEqual((False, False, False), compare("loot-chest", start, full, ACCOUNT, content=opened))
        # Below its cap the kit must come.
        start[DEVICE + "kit EnergyPack01"] = full[DEVICE + "kit EnergyPack01"] = 4
        self.assertEqual((True, False, False), compare("loot-chest", start, full, ACCOUNT, content=opened))

    def test_cards_left_without_their_record_on_any_road_are_a_loss(self):
        start = dict(BEFORE, unrecorded=0)
        self.assertEqual((True, False, False), compare("login", start, dict(start, unrecorded=1), ACCOUNT))
        self.assertEqual((False, False, False), compare("login", dict(start, unrecorded=1), start, ACCOUNT))
        # Held without a record right after the kill, written by the next start: nothing lost.
        self.assertEqual((False, False, False), compare("login", start, start, ACCOUNT, dict(start, unrecorded=1)))

    def test_a_record_naming_other_cards_than_the_account_holds_is_a_grant_held_in_part(self):
        start = dict(BEFORE, unrecorded=0, miscounted=0)
        cases = [
            ("left so by the kill", dict(start, miscounted=1), (True, False, False), True),
            # Written again by the next start: nothing held in part, nothing lost.
            ("mended", start, (False, False, False), False),
        ]
        for name, rows, verdict, split in cases:
            with self.subTest(name):
                notes = {}
                self.assertEqual(verdict, compare("bundle", start, rows, ACCOUNT, notes=notes))
                self.assertEqual(split, notes["split"])
        # One the run before left is no fault of this one, and its mending is no loss.
        notes = {}
        self.assertEqual((False, False, False), compare("loot-chest", dict(start, miscounted=1), start, ACCOUNT, dict(start, miscounted=1), notes=notes))
        self.assertFalse(notes["split"])
        for packed, units, off in [("23,4,1,61", 4, False), ("23,1,1,61", 4, True), ("", 4, False), ("5,x,1", 10, True)]:
            with self.subTest(packed):
                self.assertEqual(off, record_miscounted(packed, units))

    def test_a_packed_record_with_a_scouting_status_is_away(self):
        cases = [("away", "5,10,1,44,3,0,0,-1,0,0,0,0,0,8^1^0^1767400000^Node1;1767400000;10800;0^0", True),
                 ("in a story fight", "5,10,1,44,3,0,0,-1,0,0,0,0,0,0^1^0^0^^0", False),
                 ("free", "5,10,1,44,3,0,0,-1,0,0,0,0,0", False), ("no record", "", False)]
        for name, packed, away in cases:
            with self.subTest(name):
                self.assertEqual(away, is_scouting(packed))

    def test_a_quest_claimed_comes_with_its_reward(self):
        # The check pass: the claim, its gold on the stand-in and the device, its quest points on the device.
        start = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "quest points": 0, DEVICE + "quests claimed": 4})
        gain = {GOLD: 100, DEVICE + "gold": 100, DEVICE + "quest points": 10, DEVICE + "quests claimed": 1}

        def rows(gold, points, claims):
            return dict(start, **{GOLD: 1000 + gold, DEVICE + "gold": 1000 + gold, DEVICE + "quest points": points, DEVICE + "quests claimed": 4 + claims})

        shown = {GOLD: 100, DEVICE + "gold": 100, DEVICE + "quest points": 10}
        cases = [
            ("not claimed", rows(0, 0, 0), None, (False, False, False)),
            ("claimed and paid", rows(100, 10, 1), None, (False, False, False)),
            ("claimed, the reward lost", rows(0, 0, 1), None, (True, False, False)),
            ("claimed, the quest points lost", rows(100, 0, 1), None, (True, False, False)),
            ("paid twice", rows(200, 20, 1), None, (False, True, False)),
            ("shown on the reward screen, then the claim undone and nothing paid", rows(0, 0, 0), shown, (True, False, False)),
        ]
        for name, after_rows, seen, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("quest-claimed", start, after_rows, ACCOUNT, after(), gain, shown=seen))

    def test_a_star_chest_the_keys_fill_and_a_kit_row_filled_to_its_cap(self):
        start = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "key TERRITORY": 6})
        fight = {GOLD: 50, DEVICE + "gold": 50, DEVICE + "key TERRITORY": 3}
        won = dict(start, **{GOLD: 1050, DEVICE + "gold": 1050, DEVICE + "key TERRITORY": 9})
        self.assertEqual((False, False, False), compare("fight", start, dict(won, **{DEVICE + "chest TERRITORY_CHEST": 1}), ACCOUNT, None, fight))
        self.assertEqual((False, True, False), compare("fight", start, dict(won, **{DEVICE + "chest TERRITORY_CHEST": 2}), ACCOUNT, None, fight))
        # A pack of 25 kits paid with gold: a row holding 4 takes 6 more; holding them and nothing more is the pack lost.
        kits = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "kit HealPack01": 4})
        shown = {DEVICE + "kit HealPack01": 25}
        bought = dict(kits, **{GOLD: 850, DEVICE + "gold": 850})
        cases = [("filled to its cap", 10, (False, False, False)), ("paid, not filled", 4, (True, False, False)),
                 ("past its cap", 11, (False, True, False))]
        for name, held, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("purchase-gold", kits, dict(bought, **{DEVICE + "kit HealPack01": held}), ACCOUNT, shown=shown))

    def test_a_grant_no_pass_gives_is_a_credit_twice(self):
        start = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "gems": 100})
        self.assertEqual((False, True, False), compare("login", start, dict(start, **{DEVICE + "kit HealPack01": 3}), ACCOUNT))
        self.assertEqual((True, False, False), compare("login", start, dict(start, **{DEVICE + "gems": 90}), ACCOUNT))
        self.assertEqual((False, False, False), compare("login", start, dict(start, **{DEVICE + "xp": 5}), ACCOUNT))

    def test_the_device_summary_counts_what_it_holds_and_what_waits_for_it(self):
        names = {4: "ch_Hathra", 25: "ch_Tobbrin"}
        line = ("characters 4x2,25x1; gold 900; gems 5; level 3; xp 120; trophies 200; levels 4:2,25:1; quest points 10; quests claimed 3; "
                "keys TERRITORY=5; chests SILVER=1; kits EnergyPack01=2; scouts 1; pending CURRENCY_SOFT:-1=100,CHARACTER:4=3,QUEST_POINT:-1=10")
        m = device_measures(line, names)
        self.assertEqual((1000, 5, 6, 3), (m[DEVICE + "gold"], m[DEVICE + "card ch_Hathra"], m[DEVICE + "cards"], m[DEVICE + "quests claimed"]))
        self.assertEqual((2, 20, 5, 1, 2, 1), (m[DEVICE + "level ch_Hathra"], m[DEVICE + "quest points"], m[DEVICE + "key TERRITORY"],
                                             m[DEVICE + "chest SILVER"], m[DEVICE + "kit EnergyPack01"], m[DEVICE + "scouts"]))
        self.assertEqual({"gold": -5, "card ch_Tobbrin": 2, "level ch_Tobbrin": 1}, parse_changes("gold -5, card ch_Tobbrin +2, level ch_Tobbrin +1"))

    def test_a_local_profiles_wallet_reaches_its_account_once(self):
        wallet = (0, 5)
        starts = [{"account": True, "user": "Link1"}] * 2
        cases = [
            ("never named", None, starts, (False, False, False)),
            ("handed over", {GOLD: 0, GEMS: 5}, starts, (False, False, False)),
            ("handed over twice", {GOLD: 0, GEMS: 10}, starts, (False, True, False)),
            ("named, never handed over", {GOLD: 0, GEMS: 0}, starts, (True, False, False)),
            ("named, a next start as a local profile", {GOLD: 0, GEMS: 5}, [{"account": False, "user": None}], (False, False, True)),
            ("made, its naming never heard: still the local profile with its wallet", {GOLD: 0, GEMS: 0},
             [{"account": False, "user": None, "device": {DEVICE + "gold": 0, DEVICE + "gems": 5}}] * 2, (False, False, False)),
            ("made, its naming never heard, the local wallet gone", {GOLD: 0, GEMS: 0},
             [{"account": False, "user": None, "device": {DEVICE + "gold": 0, DEVICE + "gems": 0}}] * 2, (True, False, False)),
        ]
        for name, rows, runs, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare_linked(rows, wallet, runs, "Link1"))

    def test_a_donation_pays_a_card_for_the_donors_reward(self):
        reward = {GOLD: 30, "xp": 10}
        cases = [
            ("nothing given", after(), (False, False, False)),
            ("given and rewarded", after(cards=-1, gold=30, xp=10), (False, False, False)),
            ("the card gone, the reward lost", after(cards=-1), (True, False, False)),
            ("the card gone, the gold without the experience", after(cards=-1, gold=30), (True, False, False)),
            ("rewarded, the card kept", after(gold=30, xp=10), (False, True, False)),
            ("rewarded twice for one card", after(cards=-1, gold=60, xp=20), (False, True, False)),
            ("two cards given", after(cards=-2, gold=60, xp=20), (True, True, False)),
        ]
        for name, rows, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("donation", BEFORE, rows, ACCOUNT, after(), reward))

    def test_a_clan_joined_is_kept(self):
        joined = after(clan=1)
        self.assertEqual((False, False, False), compare("clan-joined", BEFORE, joined, ACCOUNT, joined, {"clan": 1}))
        self.assertEqual((True, False, False), compare("clan-joined", BEFORE, after(), ACCOUNT, joined, {"clan": 1}))

    def test_a_versus_result_is_recorded_once_with_its_trophies_and_reward(self):
        # The check pass: the fee and the reward (two wallet changes), one result, 60 trophies, the streak's gold.
        gain = {"results": 1, "trophies": 60, "wallet_changes": 2, "grants": 1, GOLD: 10}
        won = dict(results=1, trophies=60, wallet_changes=2, grants=1)
        cases = [
            ("killed before the fee", after(), after(), (False, False, False)),
            ("the fee paid, the match left open", after(gold=-10, wallet_changes=1), after(gold=-10, wallet_changes=1), (False, False, False)),
            ("the fee charged once the stand-in was back", after(), after(gold=-10, wallet_changes=1), (False, False, False)),
            ("won, a bigger streak's reward in two currencies", after(**won), after(gold=20, gems=1, results=1, trophies=60, wallet_changes=3, grants=2), (False, False, False)),
            ("won, sent by the next start", after(gold=-10, wallet_changes=1), after(**won), (False, False, False)),
            ("the result recorded twice", after(**won), after(results=2, trophies=60, wallet_changes=2, grants=1), (False, True, False)),
            ("the trophies given twice", after(**won), after(results=1, trophies=120, wallet_changes=2, grants=1), (False, True, False)),
            ("a grant of the reward credited twice", after(**won), after(gold=20, results=1, trophies=60, wallet_changes=3, grants=1, grants_twice=1), (False, True, False)),
            ("the trophies without the result's row", after(trophies=60, wallet_changes=2, grants=1), after(trophies=60, wallet_changes=2, grants=1), (True, False, False)),
            ("the result without its trophies", after(results=1, wallet_changes=2, grants=1), after(results=1, wallet_changes=2, grants=1), (True, False, False)),
            ("the reward paid, the result and its trophies never sent", after(gold=10, gems=1, wallet_changes=3, grants=2), after(gold=10, gems=1, wallet_changes=3, grants=2), (True, False, False)),
            ("the trophies the stand-in held, undone by the next start", after(**won), after(results=1, wallet_changes=2, grants=1), (True, False, False)),
            ("paid twice for one match", after(gold=-20, wallet_changes=2), after(gold=-20, wallet_changes=2), (True, False, False)),
        ]
        for name, held, rows, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("versus", BEFORE, rows, ACCOUNT, held, gain))

    def test_a_versus_reward_shown_is_paid_net_of_the_matchs_fee(self):
        # The reward screen shows 11 gold and a gem; the fee took 10: the device holds one more gold.
        start = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "gems": 100})
        gain = {"results": 1, "trophies": 60, "wallet_changes": 2, "grants": 1, GOLD: 10}
        shown = {GOLD: 11, DEVICE + "gold": 11, GEMS: 1, DEVICE + "gems": 1}
        won = dict(start, **{GOLD: 1001, DEVICE + "gold": 1001, GEMS: 101, DEVICE + "gems": 101, "results": 5, "trophies": 260, "wallet_changes": 12, "grants": 8})
        self.assertEqual((False, False, False), compare("versus", start, won, ACCOUNT, won, gain, shown))
        self.assertEqual((True, False, False), compare("versus", start, dict(won, **{DEVICE + "gems": 100}), ACCOUNT, won, gain, shown))

    def test_a_resent_payment_may_lower_the_price_the_stand_in_held(self):
        held = after(gold=2500)
        self.assertEqual((False, False, False), compare("purchase-gems", BEFORE, after(gems=-25, gold=2500), ACCOUNT, held))

    def test_guest_starts(self):
        for name, start in [("a local profile", {"account": False, "user": USER, "level": 3}),
                            ("another account", {"account": True, "user": "guest-1", "level": 3}),
                            ("a fresh level", {"account": True, "user": USER, "level": 1})]:
            with self.subTest(name):
                self.assertTrue(compare("login", BEFORE, after(), start)[2])


class ShownAcrossTests(unittest.TestCase):
    """What was shown is read from the killed run's log and its restart's."""

    def logs(self, *texts):
        folder = tempfile.TemporaryDirectory()
        self.addCleanup(folder.cleanup)
        paths = []
        for i, text in enumerate(texts):
            paths.append(os.path.join(folder.name, "run%d.log" % i))
            with open(paths[-1], "w") as f:
                f.write(text)
        return paths

    def test_what_each_run_showed(self):
        bundle = "Reward shown: Offer_WarBundle: gold +5000, card ch_Osbrec +10\n"
        sack = "Reward shown: Video_Gold: gold +300\n"
        for name, killed, restart, gold, cards in [
            ("killed before its screen, shown by the restart", "", bundle, 5000, 10),
            ("shown, then offered again by the restart: one grant", bundle, bundle, 5000, 10),
            ("shown by the killed run only", bundle, "", 5000, 10),
            ("two grants of their own", sack, bundle, 5300, 10),
            ("the restart's own grant", "", sack, 300, 0),
            ("nothing shown", "[info] Reward screen closed\n", "", 0, 0),
        ]:
            with self.subTest(name):
                got = shown_across(*self.logs(killed, restart))
                self.assertEqual((gold, gold, cards, cards), (got.get(GOLD, 0), got.get(DEVICE + "gold", 0), got.get("card ch_Osbrec", 0),
                                                              got.get(DEVICE + "card ch_Osbrec", 0)))

    def test_a_grant_larger_than_the_check_pass_shown_only_by_the_restart_is_not_doubled(self):
        # The check pass's video paid 250; this run's paid 400, killed before its screen, shown by the next start.
        gain = {GOLD: 250, DEVICE + "gold": 250}
        before = dict(BEFORE, **{DEVICE + "gold": 1000})
        rows = dict(after(gold=400), **{DEVICE + "gold": 1400})
        killed, restart = self.logs("", "Reward shown: Video_Gold: gold +400\n")
        self.assertEqual((False, True, False), compare("purchase-video", before, rows, ACCOUNT, gain=gain, shown=shown_across(killed)))
        self.assertEqual((False, False, False), compare("purchase-video", before, rows, ACCOUNT, gain=gain, shown=shown_across(killed, restart)))
        # Twice what was shown is still a second credit.
        twice = dict(after(gold=800), **{DEVICE + "gold": 1800})
        self.assertEqual((False, True, False), compare("purchase-video", before, twice, ACCOUNT, gain=gain, shown=shown_across(killed, restart)))

    def test_a_grant_shown_by_both_runs_is_held_once(self):
        gain = {GOLD: 5000, DEVICE + "gold": 5000}
        before = dict(BEFORE, **{DEVICE + "gold": 1000})
        rows = dict(after(gold=5000), **{DEVICE + "gold": 6000})
        shown = shown_across(*self.logs("Reward shown: Offer_WarBundle: gold +5000\n", "Reward shown: Offer_WarBundle: gold +5000\n"))
        self.assertEqual((False, False, False), compare("purchase-video", before, rows, ACCOUNT, gain=gain, shown=shown))


class CalendarTests(unittest.TestCase):
    def test_every_slot_of_the_served_calendar_pays_what_the_check_pass_was_paid(self):
        path = os.path.join(REPO, "content", "Resources", "TovrinGamesData", "game_variable_api_files", "cdn_files", "Configs", "NewDailyRewards.txt")
        with open(path) as f:
            calendar = campaign_calendar(json.load(f))
        slots = [slot for reward_set in calendar["DailyRewardSetDataCollection"] for day in reward_set["SetDataCollection"] for slot in day["RewardsList"]]
        self.assertGreater(len(slots), 3)
        self.assertEqual(1, len({(slot["type"], slot["quantity"]) for slot in slots}), "quest points by slot")
        self.assertEqual(1, len({json.dumps(slot["Rewards"][0]["quantity"]) + slot["Rewards"][0]["type"] for slot in slots}), "gold by slot")

    def test_a_claim_paid_once_is_judged_once_and_one_paid_twice_doubled(self):
        # One pass gives the slot's gold and quest points; the kill left its reward screen unshown.
        gain = {GOLD: 250, DEVICE + "gold": 250, DEVICE + "quest points": 5}
        before = dict(BEFORE, **{DEVICE + "gold": 1000, DEVICE + "quest points": 10})
        for name, points, verdict in [("paid once", 5, (False, False, False)), ("paid twice", 10, (False, True, False))]:
            with self.subTest(name):
                rows = dict(after(gold=250), **{DEVICE + "gold": 1250, DEVICE + "quest points": 10 + points})
                self.assertEqual(verdict, compare("calendar", before, rows, ACCOUNT, gain=gain))


if __name__ == "__main__":
    unittest.main()
