"""The campaign's verdict on one kill: python3 -m unittest discover tools/fault-campaign"""
import unittest

from fault_campaign import GEMS, GOLD, USER, compare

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

    def test_a_free_trade_keeps_the_devices_card_count(self):
        start = dict(BEFORE, device_cards=2)
        cases = [
            ("traded", dict(start), (False, False, False)),
            ("cards taken, none given", dict(start, device_cards=0), (True, False, False)),
            ("given twice", dict(start, device_cards=4), (False, True, False)),
        ]
        for name, rows, verdict in cases:
            with self.subTest(name):
                self.assertEqual(verdict, compare("card-traded", start, rows, ACCOUNT))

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

    def test_a_resent_payment_may_lower_the_price_the_stand_in_held(self):
        held = after(gold=2500)
        self.assertEqual((False, False, False), compare("purchase-gems", BEFORE, after(gems=-25, gold=2500), ACCOUNT, held))

    def test_guest_starts(self):
        for name, start in [("a local profile", {"account": False, "user": USER, "level": 3}),
                            ("another account", {"account": True, "user": "guest-1", "level": 3}),
                            ("a fresh level", {"account": True, "user": USER, "level": 1})]:
            with self.subTest(name):
                self.assertTrue(compare("login", BEFORE, after(), start)[2])


if __name__ == "__main__":
    unittest.main()
