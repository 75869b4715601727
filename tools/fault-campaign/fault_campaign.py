#!/usr/bin/env python3
"""Fault campaign: kills the game (kill -9) at random moments of each road that writes, and separately the stand-in,
restarts, and compares the stand-in's rows and the next start's profile with what was acknowledged. The roads run the
Release game; those behind a lock that no release run opens (alliances, a quest completed at will) run the debug
build for its developer keys, and every next start is the Release game's.

  python3 tools/fault-campaign/fault_campaign.py [--seed N] [--kills K] [--roads a,b] [--standin-roads a,b]
      [--kill game|stand-in] [--work DIR] [--port P] [--prebuilt DIR]

Builds the game (Release, and debug for those roads) and the stand-in from the tree, or takes them from --prebuilt DIR
(DIR/game, DIR/gamed, DIR/backend), as campaigns run side by side (each its own --work and --port) do while the tree
changes. Every kill prints its road,
its seed and its moment, so a failing one is replayed with --seed and --roads. Prints the table road, kills, lost,
doubled, guest starts; exits 1 when a cell of the last three is not 0.
"""
import argparse, json, os, random, shutil, signal, socket, sqlite3, subprocess, sys, time, urllib.parse, urllib.request

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
SCRIPTS = os.path.join(HERE, "scripts")
APP = "qorvanguard"
USER = "Campaign"
GOLD, GEMS = "currency_1", "currency_2"
CALENDAR_SECONDS = 5
QUEST_GOLD = 100
QUEST_POINTS = 10
CALENDAR_GOLD = 250
CALENDAR_QUEST_POINTS = 5
# The Rivals mode's entry fee.
VERSUS_FEE = 10
# The first open fixture clan and the starter card its fixture member asks for.
DONATION_CLAN, DONATION_CARD = "Emberwatch", "ch_Hathra"

# The energy popup's rows, as points of the window: each row's + and its price (each holds ten kits at most).
KIT_ROWS = [("522 325", "495 358"), ("822 325", "795 358"), ("522 422", "495 455")]
# An expedition the H key sends comes back in seconds.
SCOUT_SECONDS = 9
# The first route's length on the campaign's stand-in (its game variable shortens it): a fighter the game sends
# there is back in seconds, so HOME's strip offers his claim.
ROUTE_SECONDS = 12
# The scouting level: a player below it has no expeditions.
SCOUTING_LEVEL = 3
# HOME's feed pack that grants a fighter: the War Bundle (gold, a chest and ten of Osbrec's cards), served without
# its purchase limit; each pass starts without Osbrec, so the grant makes his record.
BUNDLE, BUNDLE_FIGHTER = "Offer_WarBundle", "ch_Osbrec"
# A packed fighter record's status (its fourteenth field, "mode^active^..."): the mode of one out scouting.
SCOUTING_MODE = 8


def xp_curve():
    """The experience each player level starts at."""
    with open(os.path.join(REPO, "content", "Resources", "Configs", "_GameCalculation.json")) as f:
        return {c["LevelNo"]: c["Value"] for c in json.load(f)["m_XpCalc"]["XpCurveBaseData"]}


XP_CURVE = xp_curve()

# What a store chest's opening may give: judged there by its price alone (the loot table's road judges what an
# opening gives).
OPENED = (GOLD, "device gold", "xp", "device xp", "level", "device level", "card ", "device card ", "cards", "device cards", "level ch_", "device level ch_",
          "device chest ")

# A story fight's keys fill the map's star chest: a pass may give one beside its keys.
STAR_CHEST = {"device chest TERRITORY_CHEST": 1}
# A kit row holds ten at most: a grant of more fills it.
KIT_CAP = 10

# Each road: the script that takes it, the log line the kill's moment counts from, the window of that moment (ms:
# a headless run plays a menu second in a fraction of one, so a window of a few seconds spans the write),
# and what one completed pass may change: the price paid and what it buys ("cards" for a chest's fighter cards).
ROADS = {
    "login": dict(script="home.script", after=None, window=(0, 9000), price=None, product=None),
    "purchase-gems": dict(script="buy-sack.script", after="ActivatePopUp PanelPurchase", window=(0, 1500), price=(GEMS, 25), product=(GOLD, 2500)),
    # A store kit pack paid with gold: its kits fill the row up to its cap.
    "purchase-gold": dict(script="buy-kit.script", after="ActivatePopUp PanelPurchase", window=(0, 1500), price=(GOLD, 150),
                          product=("device kit HealPack01", 25)),
    # The chests' prices are the store sale's (the stand-in runs its sale whenever it starts); the cards they give
    # are the device's until the inventory is next sent, so only the price and no loss of cards are judged.
    "chest-gold": dict(script="chest-silver.script", after="ActivatePopUp PanelPopupChest", window=(0, 2500), price=(GOLD, 720), product=None,
                       varies=OPENED),
    "chest-gems": dict(script="chest-gold.script", after="ActivatePopUp PanelPopupChest", window=(0, 2500), price=(GEMS, 51), product=None,
                       varies=OPENED),
    # The start's upload of the save comes before HOME shows: counted from the start, the kills take its gaps.
    "save-upload": dict(script="home.script", after=None, window=(0, 7000), price=None, product=None),
    # Roads that pay nothing: one pass without a kill shows what a pass gives ("learn"), and a kill may end with
    # that or nothing, never more.
    "purchase-video": dict(script="buy-video.script", after="ActivatePopUp PanelPurchase", window=(0, 9000), price=None, product=None, learn=True),
    # A fight costs energy that comes back at a unit per half hour: a level refills it, so every few fights the
    # debug build's developer key grants one before the road's rows are read. Its experience is a share of the
    # level's, growing from level to level: its gold and its grant say whether it came twice.
    "fight": dict(script="fight.script", after="Fight_Start", window=(0, 40000), price=None, product=None, learn=True,
                  prepare="refill_energy", may=STAR_CHEST, varies=("xp", "device xp")),
    "calendar": dict(script="calendar.script", after="War Camp\" within", window=(0, 6000), price=None, product=None, learn=True, strict=True),
    # Alliances open by level only past the level cap: the debug build's developer key lifts that lock. Each kill
    # starts outside any clan (the account leaves through the stand-in).
    # No quest completes at will in a release run: the debug build's C key completes one, and the claim is the game's.
    # The campaign's stand-in copy serves quests that all start at once, each paying the same gold, with a 5-second
    # cool-down of a claimed slot, so every kill has one to claim.
    "quest-claimed": dict(script="quest-claim.script", after="Quest_Explore</color>", window=(0, 5000), price=None, product=None,
                          learn=True, debug=True, strict=True),
    # A donation gives one card of the campaign's clan's open request, and the donor's gold and experience. Each kill
    # starts in that clan with a card to give and the request open (the stand-in renews a closed fixture request
    # when it starts).
    "donation": dict(script="donate.script", after="Needs cards\" within", window=(0, 2500), price=("cards", 1), product=None,
                     learn=True, debug=True, prepare="ready_donation"),
    # A free trade gives as many cards as it takes: judged by the change it wrote down (its cards given and taken,
    # on the stand-in and on the device), made whole or not at all, once.
    "card-traded": dict(script="card-trade.script", after="Trade cards?\" within", window=(0, 3000), price=None, product=None,
                        content=True, prepare="ready_pair"),
    # A rival match won (the debug build's developer key wins each fight) and its result sent: the fee, the trophies
    # as the account's score, the reward, and the history row. A kill mid-match leaves the match open, and the next
    # pass carries it on. The win streak's reward grows from match to match and comes in one or two currencies, so
    # the wallet is judged by the reward's grants (a grant credited twice is a second reward) and never below the fee
    # of a match still open.
    "versus": dict(script="versus.script", after="Defence Squad\" within", window=(0, 12000), price=None, product=None,
                   learn=True, debug=True, prepare="ready_versus", fee=(GOLD, VERSUS_FEE), varies=(GOLD, GEMS, "device gold", "device gems", "wallet_changes", "grants"),
                   once=("results",), together=("results", "trophies", "grants"), never=("grants_twice",)),
    # The roads below are judged by the changes each killed run made for good, as its log names them ("content"):
    # the next start holds what the first few of them give, each whole, once. A fighter's upgrade (SQUAD, Upgrade;
    # its cards and gold come from the debug build's stock every few passes).
    "upgrade": dict(script="upgrade.script", after="(when \"Upgrade\" within 300): the text is on screen", window=(0, 3000), price=None, product=None,
                    content=True, prepare="stock_cards"),
    # A priced trade: five common cards and gold for a rare fighter's card (the account holds a rare fighter).
    "trade-priced": dict(script="trade-priced.script", after="Trade cards?\" within", window=(0, 3000), price=None, product=None,
                         content=True, prepare="ready_trade"),
    # A chest opened on the loot table (the debug build's showcase key grants one before each pass): its cards reach
    # the stand-in seconds after the drop, its gold and experience come with the reward screen.
    "loot-chest": dict(script="loot-chest.script", after="screenJourney Loot_Open", window=(0, 6000), price=None, product=None,
                       content=True, prepare="grant_chest"),
    # An expedition's claim on the scouting map (the debug build's H key sends one that is back in seconds).
    "scouting": dict(script="scout-claim.script", after="\"Returned\" within", window=(0, 3000), price=None, product=None,
                     content=True, prepare="stock_scouts"),
    # A kit bought from the header's energy popup, the rows taken in turn.
    "kit-buy": dict(script="kit-buy.script", after="\"Energy Packs\" within", window=(0, 2000), price=None, product=None,
                    content=True, prepare="kit_row"),
    # A sack of gold bought from HOME's news strip: the campaign's stand-in serves a card selling it.
    "feed-purchase": dict(script="feed-purchase.script", after="ActivatePopUp PanelPurchase", window=(0, 1500), price=(GEMS, 25), product=(GOLD, 2500)),
    # A story fight whose experience lifts the player a level: the stand-in's experience is set a point short of
    # the next level before each pass; the results lead to HOME, whose strip lifts the level: the kills fall from
    # the level-up screen on. A fight's experience is a share of the level's, so it grows from pass to pass: its
    # gold and its grant say whether it came twice.
    "levelup": dict(script="levelup.script", after="(whenever \"Level up!\" click 640 600): the text is on screen", window=(0, 3000), price=None, product=None, learn=True,
                    prepare="near_level", varies=("level ch_", "device level ch_", "xp", "device xp"), may=STAR_CHEST),
    # A local profile named as an account hands its wallet over (a fresh device folder and account each pass; the
    # profile has no experience, so every later start hands over again): the account holds the profile's gold and
    # gems once.
    "linked-wallet": dict(script="store-account.script", after="Name Your Commander\" within", window=(0, 6000), price=None, product=None,
                          linked=True),
    # An expedition brought back at once for gems on the scouting map (the price and the claim are one change): a
    # fighter the game sent on the second route, hours long, is recalled and his reward claimed.
    "recall": dict(script="recall.script", after="\"Skip\" within", window=(0, 3000), price=None, product=None,
                   content=True, prepare="scout_far"),
    # An expedition's own claim from HOME's strip: a fighter the game sent on the first route, seconds long on the
    # campaign's stand-in, is back.
    "scout-home": dict(script="scout-home.script", after="\"Claim\" within", window=(0, 3000), price=None, product=None,
                       content=True, prepare="scout_near"),
    # The War Bundle from HOME's news strip: its gems, gold, chest, and ten cards of a fighter new to the account
    # with his record, all or nothing, once.
    "bundle": dict(script="bundle.script", after="ActivatePopUp PanelStoreOffers", window=(0, 2500), price=None, product=None,
                   learn=True, strict=True, prepare="fresh_fighter"),
    "clan-joined": dict(script="clan-join.script", after="Join an alliance\" within", window=(0, 2500), price=None, product=None,
                        learn=True, debug=True, prepare="leave_clan"),
}


# The log lines of a run's writes the kills fall between: a request to the stand-in, a change made for good, a
# reward shown.
WRITES = ("with http method HTTP_POST", "Holdings change: ", "Reward shown: ")

# Measures of the device carry this prefix (the next start's summary line); the others are the stand-in's rows.
DEVICE = "device "
# The kinds a player is given and holds, counted one by one: a rise of one no pass gives is a credit twice.
GRANT_KINDS = ("gold", "gems", "card ", "chest ", "key ", "kit ", "quest points", "quests claimed", "scouts")


def campaign_calendar(calendar):
    """The calendar the campaign's stand-in serves (a parsed NewDailyRewards.txt, changed in place): each reward
    unlocks seconds after the last claim, and every slot pays the same gold and the same quest points, so a pass gives
    what its check pass gave and a second credit shows (the game's own slots pay 5, 5, then 10 or 15 quest points:
    judged by a check pass on a 5-point slot, a 10-point slot paid once reads as paid twice)."""
    calendar["Configuration"]["DailyRewardUnlockInterval"] = CALENDAR_SECONDS
    # A finished set waits its reset before the next one opens: as short, or the calendar's kills after the
    # first set claim nothing.
    calendar["Configuration"]["SetResetDuration"] = CALENDAR_SECONDS
    for reward_set in calendar["DailyRewardSetDataCollection"]:
        for day in reward_set["SetDataCollection"]:
            for slot in day["RewardsList"]:
                slot["Rewards"] = [{"key": "r_%d" % slot["index"], "data": "", "type": "CURRENCY_SOFT", "value": "", "quantity": CALENDAR_GOLD}]
                slot["type"] = "QUEST_POINT"
                slot["quantity"] = CALENDAR_QUEST_POINTS
    return calendar


def is_scouting(packed):
    """Whether a packed fighter record ("5,10,1,...,8^1^0^end^data^offset") has him out scouting."""
    fields = (packed or "").split(",")
    return len(fields) > 13 and fields[13].split("^")[0] == str(SCOUTING_MODE)


def record_miscounted(packed, units):
    """Whether a packed fighter record names other cards (its second field) than the account holds."""
    fields = (packed or "").split(",")
    try:
        return len(fields) > 1 and int(fields[1]) != int(units)
    except ValueError:
        return True


# Measures of the fighters' records, not holdings: judged by their own rule, never as a grant lost or given.
RECORD_MEASURES = ("unrecorded", "miscounted")


def is_grant(measure):
    kind = measure[len(DEVICE):] if measure.startswith(DEVICE) else {GOLD: "gold", GEMS: "gems"}.get(measure, measure)
    return any(kind == g or (g.endswith(" ") and kind.startswith(g)) for g in GRANT_KINDS)


def to_measures(changes):
    """Holdings-log kinds ("gold", "card ch_X", "level ch_X", "chest T", ...) as the measures they move: the
    stand-in's rows where it keeps them (currencies, experience, trophies, each fighter's cards and level) and the
    device's, and the card totals."""
    out = {}

    def add(m, v):
        out[m] = out.get(m, 0) + v

    for kind, delta in changes.items():
        server = {"gold": GOLD, "gems": GEMS, "xp": "xp", "trophies": "trophies", "scouts": "scouts"}.get(kind)
        if kind.startswith("card ") or kind.startswith("level "):
            server = kind
        if server:
            add(server, delta)
        add(DEVICE + kind, delta)
        if kind.startswith("card "):
            add("cards", delta)
            add(DEVICE + "cards", delta)
    return out


def parse_changes(text):
    """"gold -5, card ch_X +2" as {kind: delta}."""
    changes = {}
    for part in text.split(","):
        part = part.strip()
        if not part or " " not in part:
            continue
        kind, amount = part.rsplit(" ", 1)
        try:
            changes[kind] = changes.get(kind, 0) + int(amount)
        except ValueError:
            continue
    return changes


# The reward screen's kinds of queued grants, in the holdings log's words.
QUEUED_KINDS = {"CURRENCY_SOFT": "gold", "CURRENCY_HARD": "gems", "EXPERIENCE": "xp", "TROPHIES": "trophies", "QUEST_POINT": "quest points",
                "STAR": "key TERRITORY", "HEAL_SMALL": "kit HealPack01", "HEAL_MEDIUM": "kit HealPack02", "HEAL_LARGE": "kit HealPack03",
                "REVIVE": "kit RevivePack01", "ENERGY_SMALL": "kit EnergyPack01", "ENERGY_MEDIUM": "kit EnergyPack02", "ENERGY_LARGE": "kit EnergyPack03"}


def fighter_names():
    """Each fighter's number (its place in the roster) and its card's item name."""
    with open(os.path.join(REPO, "content", "Resources", "Configs", "Characters", "Player", "_PlayerCharacterDataList.json")) as f:
        data = json.load(f)
    roster = data if isinstance(data, list) else next(v for v in data.values() if isinstance(v, list))
    return {i: "ch_" + c["ID"] for i, c in enumerate(roster)}


def device_measures(line, names):
    """The game's profile summary ("characters 4x2,25x1; gold 20000; ...; pending CURRENCY_SOFT:-1=100") as the device's
    measures, with the grants it has queued and does not hold yet counted as held (they are the player's)."""
    out = {}

    def add(kind, value):
        out[DEVICE + kind] = out.get(DEVICE + kind, 0) + value

    for part in line.strip().split("; "):
        for key in ("characters", "gold", "gems", "level", "xp", "trophies", "levels", "quest points", "quests claimed", "keys", "chests", "kits", "scouts", "pending"):
            if part == key or part.startswith(key + " "):
                value = part[len(key):].strip()
                break
        else:
            continue
        items = [i for i in value.split(",") if i]
        if key == "characters":
            for i in items:
                who, cards = i.split("x")
                add("card " + names.get(int(who), who), int(cards))
                add("cards", int(cards))
        elif key == "levels":
            for i in items:
                who, level = i.split(":")
                add("level " + names.get(int(who), who), int(level))
        elif key in ("keys", "chests", "kits"):
            for i in items:
                what, n = i.split("=")
                add({"keys": "key ", "chests": "chest ", "kits": "kit "}[key] + what, int(n))
        elif key == "pending":
            for i in items:
                what, n = i.split("=")
                kind, sub = what.split(":")
                if kind == "CHARACTER":
                    add("card " + names.get(int(sub), sub), int(n))
                    add("cards", int(n))
                elif kind.startswith("KEY_"):
                    add("key " + kind[4:], int(n))
                elif kind in QUEUED_KINDS:
                    add(QUEUED_KINDS[kind], int(n))
        else:
            add(key, int(value))
    return out


def logged_groups(log, prefix):
    """The lines of a run's log that start with the prefix ("Holdings change: ", "Reward shown: "), each as what it
    names (a change, a reward's origin) and the measures it moves, in order."""
    found = []
    try:
        with open(log, errors="replace") as f:
            for line in f:
                if line.startswith(prefix):
                    parts = line[len(prefix):].rstrip("\n").split(": ", 1)
                    if len(parts) == 2:
                        found.append((parts[0], to_measures(parse_changes(parts[1]))))
    except FileNotFoundError:
        pass
    return found


def logged_changes(log, prefix):
    """The measures each line of a run's log with the prefix moves, in order."""
    return [measures for _, measures in logged_groups(log, prefix)]


def shown_across(*logs):
    """What the reward screens showed across the killed run and the restart: a grant the restart offers again (a
    cached reward, a delivery replayed) shows under the same origin and is one grant, so each origin counts as much
    as the run that showed most of it; one shown by only one of them (a kill before its screen) counts as shown."""
    by_origin = {}
    for log in logs:
        own = {}
        for origin, measures in logged_groups(log, "Reward shown: "):
            group = own.setdefault(origin, {})
            for k, v in measures.items():
                group[k] = group.get(k, 0) + v
        for origin, group in own.items():
            most = by_origin.setdefault(origin, {})
            for k, v in group.items():
                most[k] = max(most.get(k, 0), v)
    shown = {}
    for group in by_origin.values():
        for k, v in group.items():
            shown[k] = shown.get(k, 0) + v
    return shown


def capped(measure, held, amount):
    """What a grant of amount adds to what is held: a kit row fills to its cap."""
    if measure.startswith((DEVICE + "kit ", "kit ")):
        return max(0, min(KIT_CAP, held + amount) - held)
    return amount


def compare(road, before, after, next_start, held=None, gain=None, shown=None, content=None, spend=None, notes=None):
    """The pure verdict of one kill: (lost, doubled, guest). before/after: the account's rows and the device's
    measures before the road and after the next start; next_start: what the next start's log says (user signed in,
    account or not, level); held: the rows right after the kill, what the stand-in had taken by then; gain and
    spend: what one whole pass of the road gives and takes (its check pass's rises and falls); shown: what the
    reward screens of the killed run and its restart showed (shown_across); content: the changes the killed run made for good, in order (each a dict of
    measures): the next start holds what some first ones of them give, all or none of each, once. notes, a dict
    when given, gets "split": whether the loss is a part of one change kept without the rest (counted as lost too)."""
    road_def = ROADS[road]
    lost = doubled = split = False
    spent = road_def["price"][0] if road_def["price"] else None
    fee = road_def.get("fee")
    varies = road_def.get("varies", ())

    def varying(m):
        return any(m == v or (v.endswith((" ", "_")) and m.startswith(v)) for v in varies)
    spend = spend or {}
    # The measures both sides have: a device summary missing on one side is not judged.
    device = DEVICE + "gold" in before and DEVICE + "gold" in after
    keys = {k for k in set(before) | set(after) if (device or not k.startswith(DEVICE))
            and (k in before and k in after or k.startswith(("card ", "level ", DEVICE + "card ", DEVICE + "level ", DEVICE + "chest ",
                                                             DEVICE + "key ", DEVICE + "kit ")))}

    def delta(k):
        return after.get(k, 0) - before.get(k, 0)

    # What the pass may take: its price, its fee, what its check pass or its changes took.
    takes = set(spend) | {k for c in content or () for k, v in c.items() if v < 0}
    if road_def["price"]:
        takes |= {road_def["price"][0], DEVICE + {GOLD: "gold", GEMS: "gems"}.get(road_def["price"][0], road_def["price"][0])}
    if held:
        # What the stand-in took before the kill is never undone by the next start (a price it took is the one
        # a resent payment may still lower, and a fee may still be charged after it came back).
        lost |= any(after.get(m, 0) < held[m] - (fee[1] if fee and m == fee[0] else 0) for m in held
                    if m != spent and m not in takes and m in keys and m not in RECORD_MEASURES)
    if gain:
        together = [m for m in road_def.get("together", ()) if m in gain]
        # What a pass makes together comes together: a result recorded without its trophies, or a reward paid for a
        # match whose result never reached the stand-in, is half of it lost.
        rose = [after[m] - before[m] >= (gain[m] + 1) // 2 for m in together]
        split |= any(rose) and not all(rose)
        if road_def.get("strict"):
            # A pass without a price is all or nothing: a quest claimed without its reward is the reward lost.
            moved = [abs(delta(m)) >= (abs(g) + 1) // 2 for m, g in list(gain.items()) + list(spend.items()) if m in keys and not varying(m)]
            split |= any(moved) and not all(moved)
        # Results and wallet changes are judged only on the roads that make them once.
        gain = {m: g for m, g in gain.items() if not varying(m) and (m not in ("results", "wallet_changes") or m in road_def.get("once", ()))}
        # A pass gives about what its check pass gave (a fight's experience is rounded from the level's share):
        # more than half as much again is a second credit; of what a pass makes once (a result, a wallet change),
        # any more is.
        doubled |= any(after[m] - before[m] > (g if m in road_def.get("once", ()) else max(g * 3 // 2, (shown or {}).get(m, 0)))
                       for m, g in gain.items() if m in after and m in before)
    # A fighter's record is part of his grant: cards the account holds without it are that part lost.
    split |= after.get("unrecorded", 0) > before.get("unrecorded", 0)
    # So is a record that says other cards than the account holds.
    split |= after.get("miscounted", 0) > before.get("miscounted", 0)
    lost |= split
    guest = not next_start.get("account") or next_start.get("user") != USER or next_start.get("level", 0) < before["level"]
    for m in road_def.get("never", ()):
        if m in before and m in after:
            doubled |= after[m] > before[m]
    for m in road_def.get("same", ()):
        if m in before and m in after:
            lost |= after[m] < before[m]
            doubled |= after[m] > before[m]
    paid = 0
    if road_def["price"]:
        cur, price = road_def["price"]
        spent = before[cur] - after[cur]
        if spent % price != 0 or spent < 0 or spent > price:
            # More than one pass paid, or a price never charged came back: a loss when more, a credit when less.
            lost |= spent > price or spent % price != 0 and spent > 0
            doubled |= spent < 0
        paid = max(0, spent // price) if spent >= 0 and spent % price == 0 else 0
    if gain and road_def["price"]:
        # A priced road whose pass gives what its check pass gave: paid without about that much is a loss, that much
        # without paying a credit never earned.
        got = {m: after[m] - before[m] for m in gain if m in after and m in before}
        lost |= paid > 0 and any(got[m] < (g + 1) // 2 for m, g in gain.items() if m in got)
        doubled |= paid == 0 and any(got[m] >= (g + 1) // 2 for m, g in gain.items() if m in got)
    may = road_def.get("may", {})
    doubled |= any(delta(m) > n for m, n in may.items())
    gives = set(gain or ()) | {k for c in content or () for k, v in c.items() if v > 0} | set(shown or ()) | set(may)
    if road_def["product"]:
        cur, amount = road_def["product"]
        gives |= {cur, DEVICE + {GOLD: "gold", GEMS: "gems"}.get(cur, cur)}
        got = after.get(cur, 0) - before.get(cur, 0)
        if cur == "cards":
            lost |= paid > 0 and got < amount
            doubled |= paid == 0 and got > 0
        else:
            due = capped(cur, before.get(cur, 0), paid * amount)
            lost |= got < due
            doubled |= got > due
    if content:
        # The changes the killed run made for good: the next start holds what the first few of them give, each
        # whole; a mix no first few give is a part of a change lost, and more than all of them give a credit twice.
        prefixes, total = [{}], {}
        for c in content:
            for k, v in c.items():
                total[k] = total.get(k, 0) + v
            prefixes.append(dict(total))
        judged = sorted(k for k in {k for c in content for k in c} & keys if not varying(k))

        def held_of(p, k):
            # A kit row full to its cap takes no more of a change's kits.
            return capped(k, before.get(k, 0), p.get(k, 0)) if p.get(k, 0) > 0 else p.get(k, 0)
        if judged and not any(all(delta(k) == held_of(p, k) for k in judged) for p in prefixes):
            over = any(delta(k) > max(held_of(p, k) for p in prefixes) for k in judged)
            under = any(delta(k) < min(held_of(p, k) for p in prefixes) for k in judged)
            # Given without what it costs (its price, its chest, its claim) is a credit never earned.
            unpaid = any(delta(k) > 0 for k in judged if total.get(k, 0) > 0) and all(delta(k) == 0 for k in judged if total.get(k, 0) < 0)
            doubled |= over or unpaid
            lost |= under or not (over or unpaid)
            # Neither more nor less than some first few give, measure by measure: a change held in part.
            split |= not (over or unpaid or under)
            lost |= split
    if shown:
        # What the reward screen showed before the kill is the player's: the next start holds it (beside what the
        # pass paid for it).
        for k, amount in shown.items():
            # Totals net what a pass gives against what it takes: each kind is judged on its own instead.
            # What the killed run made for good is judged as made, change by change, instead.
            if k in keys and not varying(k) and k not in ("cards", DEVICE + "cards") and not any(k in c for c in content or ()):
                price = road_def["price"][1] if road_def["price"] and k in takes and k in (road_def["price"][0], DEVICE + "gold", DEVICE + "gems") else 0
                # A match's fee is paid from what its reward screen shows.
                if fee and k in (fee[0], DEVICE + {GOLD: "gold", GEMS: "gems"}.get(fee[0], fee[0])):
                    price += fee[1]
                taken = -sum(min(0, c.get(k, 0)) for c in content or ())
                lost |= delta(k) + price + max(0, -spend.get(k, 0)) + taken < capped(k, before.get(k, 0), amount)
    for m in sorted(keys):
        if m in takes or m in RECORD_MEASURES:
            continue
        if road_def["product"] and m == road_def["product"][0]:
            continue
        if fee and m in (fee[0], DEVICE + {GOLD: "gold", GEMS: "gems"}.get(fee[0], fee[0])) and before.get(m, 0) - after.get(m, 0) <= fee[1]:
            # The fee of a match a kill left open.
            continue
        if delta(m) < 0:
            lost = True
        elif delta(m) > 0 and is_grant(m) and m not in gives and not varying(m):
            # A grant no pass of the road gives came: a second credit of something.
            doubled = True
    if notes is not None:
        notes["split"] = split
    return lost, doubled, guest


class Campaign:
    def __init__(self, args):
        self.args = args
        self.work = os.path.abspath(args.work)
        self.port = args.port
        self.url = "http://127.0.0.1:%d" % self.port
        self.db = os.path.join(self.work, "server", "nimbrel.db")
        self.data = os.path.join(self.work, "data")
        self.backend = None
        self.prebuilt = os.path.abspath(args.prebuilt) if args.prebuilt else None
        release = os.path.join(self.prebuilt, "game") if self.prebuilt else os.path.join(REPO, "src", "Desktop", "bin", "Release", "net10.0")
        self.game = os.path.join(release, "Qorvanguard")
        debug = os.path.join(self.prebuilt, "gamed") if self.prebuilt else os.path.join(REPO, "src", "Desktop", "bin", "Debug", "net10.0")
        self.gamed = os.path.join(debug, "Qorvanguard")
        self.backend_dll = os.path.join(self.work, "backend", "Qorvanguard.StandIn.dll")
        self.names = fighter_names()
        self.device = {}
        self.passes = {}

    # ---- processes ----

    def build(self):
        if self.prebuilt:
            # Campaigns side by side run one build that later edits of the tree leave alone.
            shutil.copytree(os.path.join(self.prebuilt, "backend"), os.path.join(self.work, "backend"))
            return
        subprocess.run(["dotnet", "build", os.path.join(REPO, "src", "Desktop"), "-c", "Release", "-nologo", "-v", "q", "-m:3"], check=True)
        # The debug build's developer keys: the setup's menu tutorials and some roads' stock.
        subprocess.run(["dotnet", "build", os.path.join(REPO, "src", "Desktop"), "-nologo", "-v", "q", "-m:3"], check=True)
        subprocess.run(["dotnet", "build", os.path.join(REPO, "src", "StandIn"), "-c", "Release", "-o", os.path.join(self.work, "backend"), "-nologo", "-v", "q", "-m:3"], check=True)

    def start_backend(self):
        os.makedirs(os.path.dirname(self.db), exist_ok=True)
        env = dict(os.environ)
        env.pop("QORVANGUARD_BACKEND_SECRET", None)
        log = open(os.path.join(self.work, "backend.log"), "a")
        self.backend = subprocess.Popen(["dotnet", self.backend_dll, "--urls", self.url, "--db", self.db], stdout=log, stderr=log, env=env)
        for _ in range(300):
            try:
                socket.create_connection(("127.0.0.1", self.port), 0.5).close()
                return
            except OSError:
                time.sleep(0.1)
        raise RuntimeError("the stand-in did not start")

    def stop(self):
        """The campaign's own processes, on its end or its interruption."""
        game = getattr(self, "playing", None)
        if game and game.poll() is None:
            game.kill()
            game.wait()
        self.kill_backend()

    def kill_backend(self):
        if self.backend and self.backend.poll() is None:
            os.kill(self.backend.pid, signal.SIGKILL)
            self.backend.wait()
        self.backend = None

    def secret(self):
        with open(os.path.join(os.path.dirname(self.db), "secret")) as f:
            return f.read().strip()

    def run_game(self, script, log, kill_after=None, window=(0, 0), rng=None, backend_kill=False, debug=False, at=None, timing=None):
        """Runs the game on the campaign's data folder; with kill_after, kills it (or the stand-in) at a random
        moment counted from that log line (None: from the start), or at the moment given (at). Returns (exit code,
        moment in ms or None, whether the kill fell while the game still ran: a run that ended first was no kill,
        and then the ms it ran past that line). With timing (a road's line), a run without a kill notes when each of
        its writes came after that line, in self.timed."""
        if os.path.exists(log):
            os.remove(log)
        if timing is not None:
            return self.timed_run(script, log, timing, debug)
        env = dict(os.environ)
        env["QORVANGUARD_BACKEND_SECRET"] = self.secret()
        cmd = [self.gamed if debug else self.game, "--headless", "--data-dir", self.data, "--backend", self.url, "--fixed-dt", "0.0333333",
               "--script", script if os.path.isabs(script) else os.path.join(SCRIPTS, script), "--log", log]
        p = self.playing = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
        moment = None
        killed = False
        ran = None
        if rng is not None:
            moment = at if at is not None else rng.randint(*window)
            start = time.time()
            while p.poll() is None:
                if kill_after is None:
                    seen = True
                else:
                    try:
                        with open(log, errors="replace") as f:
                            seen = kill_after in f.read()
                    except FileNotFoundError:
                        seen = False
                if seen:
                    if kill_after is not None:
                        start = time.time()
                    while p.poll() is None and (time.time() - start) * 1000 < moment:
                        time.sleep(0.002)
                    if p.poll() is not None:
                        ran = int((time.time() - start) * 1000)
                    else:
                        killed = True
                        if backend_kill:
                            self.kill_backend()
                            self.start_backend()
                        else:
                            os.kill(p.pid, signal.SIGKILL)
                    break
                if time.time() - start > 120:
                    break
                time.sleep(0.01)
        try:
            p.wait(timeout=300)
        except subprocess.TimeoutExpired:
            os.kill(p.pid, signal.SIGKILL)
            p.wait()
        if not killed or backend_kill:
            self.note_device(log)
        return p.returncode, moment, killed, ran

    def timed_run(self, script, log, after, debug):
        """A run without a kill that notes, in ms after the road's line, when each of its writes shows in its log (a
        request to the stand-in, a change made for good, a reward shown): the kills then fall in each gap between
        two of them."""
        env = dict(os.environ)
        env["QORVANGUARD_BACKEND_SECRET"] = self.secret()
        cmd = [self.gamed if debug else self.game, "--headless", "--data-dir", self.data, "--backend", self.url, "--fixed-dt", "0.0333333",
               "--script", script if os.path.isabs(script) else os.path.join(SCRIPTS, script), "--log", log]
        p = self.playing = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
        start, seen, self.timed = None, 0, []
        while True:
            done = p.poll() is not None
            try:
                with open(log, errors="replace") as f:
                    lines = f.read().split("\n")[:-1]
            except FileNotFoundError:
                lines = []
            for line in lines[seen:]:
                if start is None and (after is None or after in line):
                    start = time.time()
                elif start is not None and any(w in line for w in WRITES):
                    self.timed.append(int((time.time() - start) * 1000))
            seen = len(lines)
            if done:
                break
            time.sleep(0.005)
        self.note_device(log)
        return p.returncode, None, False, None

    def gap_moment(self, name, what, rng, window):
        """The next kill's moment: in the gap between two of the road's writes that the kills so far met least
        (before the first, between two, or after the last within the window), drawn within it."""
        marks = sorted({m for m in self.gaps.get(name, []) if window[0] <= m <= window[1]})
        if not marks:
            return None
        edges = [window[0]] + marks + [min(window[1], marks[-1] + 500)]
        gaps = [(a, b) for a, b in zip(edges, edges[1:]) if b > a]
        if not gaps:
            return None
        k = self.kills_drawn.get((name, what), 0)
        self.kills_drawn[(name, what)] = k + 1
        lo, hi = gaps[k % len(gaps)]
        return rng.randint(lo, hi)

    def shrink_window(self, name, window, ran):
        """A run that ended before its moment: later moments are drawn within how long it lasts on this machine, but
        never short of the check pass's last write (one run cut short must not keep the later gaps unkilled)."""
        if ran is not None and ran < window[1]:
            writes = [m for m in self.gaps.get(name, []) if window[0] <= m <= window[1]]
            self.windows[name] = (window[0], max(window[0] + 50, ran, max(writes, default=0) + 50))

    def note_device(self, log):
        """The device's measures as the run's normal quit left them (none when it did not quit)."""
        line = None
        try:
            with open(log, errors="replace") as f:
                for l in f:
                    if l.startswith("Profile at quit: "):
                        line = l[len("Profile at quit: "):]
        except FileNotFoundError:
            pass
        self.device = device_measures(line, self.names) if line else {}
        if not line:
            print("  (no profile at the quit of %s: the device is not judged next)" % os.path.basename(log), flush=True)

    # ---- the stand-in's rows ----

    def rows(self, user=USER):
        db = sqlite3.connect("file:%s?mode=ro" % self.db, uri=True, timeout=10)
        try:
            acc = db.execute("SELECT account_id FROM identities WHERE mode='username' AND ident=?", (user,)).fetchone()
            if not acc:
                return None
            a = acc[0]
            # Each fighter's cards and level as the stand-in keeps them (the level in its packed record).
            fighters = {}
            # The fighters out scouting as the account's records say, those whose cards it holds without a record, and
            # those whose record names other cards than it holds.
            scouts = unrecorded = miscounted = 0
            for name, units, attribs in db.execute("SELECT i.name, u.units, u.attribs FROM user_items u JOIN inventory_items i ON i.id = u.item_id WHERE u.account_id=?", (a,)):
                fighters["card " + name] = int(units)
                try:
                    packed = json.loads(attribs or "{}").get("ITEMCUSTOMDATA", "")
                    fighters["level " + name] = int(packed.split(",")[2]) if packed else 0
                except (ValueError, IndexError, AttributeError):
                    packed, fighters["level " + name] = "", 0
                scouts += is_scouting(packed)
                unrecorded += int(units) > 0 and not packed
                miscounted += record_miscounted(packed, units)
            wallet = dict(db.execute("SELECT currency, micros FROM wallet WHERE account_id=?", (a,)).fetchall())
            scores = dict(db.execute("SELECT name, value FROM profile_scores WHERE account_id=?", (a,)).fetchall())
            cards = db.execute("SELECT COALESCE(SUM(units),0) FROM user_items WHERE account_id=?", (a,)).fetchone()[0]
            clan = db.execute("SELECT COUNT(*) FROM clan_members WHERE account_id=?", (a,)).fetchone()[0]
            # The versus matches the account fought as the attacker, and the wallet changes the stand-in applied.
            results = db.execute("SELECT COUNT(*) FROM history WHERE account_id=? AND creator=1", (a,)).fetchone()[0]
            changes = db.execute("SELECT COUNT(*) FROM wallet_requests WHERE account_id=?", (a,)).fetchone()[0]
            applied = {r[0] for r in db.execute("SELECT request_id FROM wallet_requests WHERE account_id=?", (a,))}
            grants, twice = self.grants(applied)
            return {"results": int(results), "wallet_changes": int(changes), "grants": grants, "grants_twice": twice, GOLD: wallet.get(GOLD, 0) // 1_000_000, GEMS: wallet.get(GEMS, 0) // 1_000_000, "cards": int(cards),
                    "level": int(scores.get("level", 0)), "xp": int(scores.get("xp", 0)), "trophies": int(scores.get("rank", 0)),
                    "clan": int(clan), "scouts": scouts, "unrecorded": unrecorded, "miscounted": miscounted, **fighters}
        finally:
            db.close()

    def grants(self, applied):
        """The reward grants the stand-in credited, and those it credited under more than one change id: the device's
        wallet outbox keeps each grant's credits (its latest ones, marked paid), naming the grant."""
        try:
            with open(os.path.join(self.data, "files", "wallet-outbox.json")) as f:
                entries = json.load(f)
        except (FileNotFoundError, ValueError):
            return 0, 0
        ids = {}
        for e in entries:
            if e.get("Reward") and e.get("Id") in applied:
                ids.setdefault((e["Reward"], e.get("Currency")), set()).add(e["Id"])
        return len(ids), sum(1 for v in ids.values() if len(v) > 1)

    def post(self, path, fields, token=None):
        fields = dict(fields, secret_key=self.secret())
        req = urllib.request.Request(self.url + "/v1/app/" + APP + "/" + path, data=urllib.parse.urlencode(fields).encode(), method="POST")
        if token:
            req.add_header("Authorization", "Bearer " + token)
        with urllib.request.urlopen(req, timeout=20) as r:
            answer = json.loads(r.read())
        if answer.get("status") != "ok":
            raise RuntimeError("the stand-in refused %s: %s" % (path, answer))
        return answer

    def session(self):
        # The account has no password: it signs in with the key its device (the game's data folder) holds.
        with open(os.path.join(self.data, "files", "device-key")) as f:
            key = f.read().strip()
        return self.post("profile/username/%s/login" % USER, {"device_key": key})["session_token"]

    def credit(self, gold, gems):
        """Stocks the account's wallet through the stand-in, as the account itself (its own session)."""
        self.post("wallet/username/%s/credit" % USER, {GOLD: str(gold), GEMS: str(gems), "request_id": "stock-%d" % time.time_ns()}, self.session())

    def account_id(self):
        db = sqlite3.connect("file:%s?mode=ro" % self.db, uri=True, timeout=10)
        try:
            return db.execute("SELECT account_id FROM identities WHERE mode='username' AND ident=?", (USER,)).fetchone()[0]
        finally:
            db.close()

    def clan(self):
        db = sqlite3.connect("file:%s?mode=ro" % self.db, uri=True, timeout=10)
        try:
            row = db.execute("SELECT clan_id FROM clan_members WHERE account_id=?", (self.account_id(),)).fetchone()
            return row[0] if row else None
        finally:
            db.close()

    def leave_clan(self):
        """Takes the account out of its clan, as the account itself, so the road has one to join."""
        clan = self.clan()
        if clan:
            self.post("groups/clan/%s/user/username/%s/leave" % (clan, USER), {}, self.session())

    def ready_donation(self):
        """The account in the fixture clan, holding on the stand-in a card of the one request its clan's story shows:
        with the stand-in down, the clan's earlier requests and their lines are taken out, and the stand-in's start
        asks afresh (a chat row of a request answered long ago may still draw its Give)."""
        db = sqlite3.connect("file:%s?mode=ro" % self.db, uri=True, timeout=10)
        try:
            clan = db.execute("SELECT id FROM clans WHERE name=?", (DONATION_CLAN,)).fetchone()[0]
            item = db.execute("SELECT id FROM inventory_items WHERE name=?", (DONATION_CARD,)).fetchone()[0]
            held = db.execute("SELECT COALESCE(SUM(units),0) FROM user_items WHERE account_id=? AND item_id=?", (self.account_id(), item)).fetchone()[0]
        finally:
            db.close()
        if self.clan() != clan:
            self.leave_clan()
            self.post("groups/clan/%s/user/username/%s/join" % (clan, USER), {"role": "member"}, self.session())
        if held < 1:
            self.post("inventory/user/username/%s/%s/credit" % (USER, item), {"units": "1", "request_id": "card-%d" % time.time_ns()}, self.session())
        self.kill_backend()
        db = sqlite3.connect(self.db, timeout=10)
        try:
            with db:
                db.execute("UPDATE gift_requests SET open=0 WHERE id IN (SELECT request_id FROM clan_card_requests WHERE clan_id=?)", (clan,))
                db.execute("DELETE FROM clan_activities WHERE clan_id=? AND type IN ('GIFT_REQUESTED','GIFT_RECEIVED')", (clan,))
        finally:
            db.close()
        self.start_backend()

    def ready_versus(self):
        """Once: the account lifted to the versus level with a defender placed, through the game (the debug build);
        then, as a match's two fights cost energy, a level every few matches."""
        if not getattr(self, "versus_ready", False):
            self.run_game("versus-defence.script", os.path.join(self.work, "versus-defence.log"), debug=True)
            self.versus_ready = True
        self.refill_energy()

    # Passes between two levels: a story fight costs its energy, a versus match one a fight.
    FIGHTS_PER_REFILL = 5

    def refill_energy(self):
        self.fights = getattr(self, "fights", self.FIGHTS_PER_REFILL) + 1
        if self.fights <= self.FIGHTS_PER_REFILL:
            return
        self.fights = 1
        self.run_game("refill-energy.script", os.path.join(self.work, "refill-energy.log"), debug=True)

    def prepare(self, name):
        hook = ROADS[name].get("prepare")
        if hook:
            getattr(self, hook)()
        self.passes[name] = self.passes.get(name, 0) + 1

    def script_of(self, name):
        """The road's script; the kit road's names the row it buys from (one made for the pass)."""
        road_def = ROADS[name]
        if name != "kit-buy":
            return road_def["script"]
        with open(os.path.join(SCRIPTS, road_def["script"])) as f:
            text = f.read()
        plus, price = KIT_ROWS[self.passes.get(name, 1) % len(KIT_ROWS)]
        made = os.path.join(self.work, "kit-buy-%d.script" % self.passes.get(name, 1))
        with open(made, "w") as f:
            f.write(text.replace("{PLUS}", plus).replace("{PRICE}", price))
        return made

    def held_on_device(self, kind):
        return self.device.get(DEVICE + kind, 0)

    def stock_cards(self):
        """The upgrade's fighter holds cards enough for a few upgrades and the wallet gold (the debug build's
        squad stock key); again whenever it runs short."""
        if self.held_on_device("card ch_Tobbrin") < 12 or not self.device:
            self.run_game("stock-cards.script", os.path.join(self.work, "stock-cards.log"), debug=True)

    def ready_trade(self):
        """A rare fighter owned (one card credited on the stand-in once, taken in by the next start) and five
        commons of one fighter to give."""
        rows = self.rows()
        if rows.get("card ch_Osbrec", 0) < 1:
            self.post("inventory/user/username/%s/%s/credit" % (USER, self.item_id("ch_Osbrec")), {"units": "1", "request_id": "rare-%d" % time.time_ns()}, self.session())
            self.run_game(ROADS["login"]["script"], os.path.join(self.work, "ready-trade.log"))
        if max(self.held_on_device("card ch_Hathra"), self.held_on_device("card ch_Tobbrin")) < 6:
            self.run_game("stock-cards.script", os.path.join(self.work, "stock-cards.log"), debug=True)

    def ready_pair(self):
        """Two cards of one common fighter for the free trade's pair (other roads, a donation, may have given them away)."""
        if max(self.held_on_device("card ch_Hathra"), self.held_on_device("card ch_Tobbrin")) < 2:
            self.run_game("stock-cards.script", os.path.join(self.work, "stock-cards.log"), debug=True)

    def grant_chest(self):
        """A chest held for the loot table (the debug build's showcase key)."""
        if not any(v > 0 for k, v in self.device.items() if k.startswith(DEVICE + "chest ")):
            self.run_game("grant-chest.script", os.path.join(self.work, "grant-chest.log"), debug=True)

    def stock_scouts(self):
        """A fighter back from an expedition (the debug build's H key: one back in seconds), with a moment for it
        to come back."""
        self.run_game("stock-scouts.script", os.path.join(self.work, "stock-scouts.log"), debug=True)
        time.sleep(SCOUT_SECONDS)

    def set_route(self, seconds):
        """The first route's length through the stand-in's game variable (none: the route's own), the stand-in
        restarted when it changes; every later start takes it."""
        if getattr(self, "route", ROUTE_SECONDS) == seconds:
            return
        path = os.path.join(self.work, "backend", "Fixtures", "game_variables.json")
        with open(path) as f:
            data = json.load(f)
        if seconds:
            data["gameVariables"]["SCOUTING_ROUTE_SECONDS"] = str(seconds)
        else:
            data["gameVariables"].pop("SCOUTING_ROUTE_SECONDS", None)
        with open(path, "w") as f:
            json.dump(data, f)
        self.route = seconds
        self.kill_backend()
        self.start_backend()

    def scout_near(self):
        """A fighter back from the first route, seconds long: the game sends one when none is out, and he comes back."""
        self.set_route(ROUTE_SECONDS)
        if self.held_on_device("scouts") < 1 or not self.device:
            self.run_game("send-scout.script", os.path.join(self.work, "send-scout.log"))
        time.sleep(ROUTE_SECONDS + 2)

    def scout_far(self):
        """A fighter away on the first route at its own length, hours: one back from a short route is claimed first,
        and the game sends one when none is out."""
        self.set_route(0)
        if self.held_on_device("scouts") >= 1:
            self.run_game("claim-scout.script", os.path.join(self.work, "claim-scout.log"))
        if self.held_on_device("scouts") < 1 or not self.device:
            self.run_game("send-scout.script", os.path.join(self.work, "send-scout.log"))

    def fresh_fighter(self):
        """The bundle's fighter is new to the account at each pass: with the stand-in down his cards and record are
        taken out, and a start takes the account's roster in."""
        if not self.rows().get("card " + BUNDLE_FIGHTER, 0):
            return
        self.kill_backend()
        db = sqlite3.connect(self.db, timeout=10)
        try:
            with db:
                db.execute("DELETE FROM user_items WHERE account_id=? AND item_id=(SELECT id FROM inventory_items WHERE name=?)",
                           (self.account_id(), BUNDLE_FIGHTER))
        finally:
            db.close()
        self.start_backend()
        self.run_game(ROADS["login"]["script"], os.path.join(self.work, "fresh-fighter.log"))

    def kit_row(self):
        """Each row holds ten kits at most: its kits are used up through the debug build when the row's is full."""

    def near_level(self):
        """The stand-in's experience a point short of the player's next level, so the pass's fight lifts it (the
        road's start takes the account's experience in, as the device's own then)."""
        self.refill_energy()
        level = self.rows().get("level", 1)
        need = XP_CURVE.get(level + 1)
        if need and self.rows().get("xp", 0) < need - 1:
            self.post("scores/profile/username/%s/set" % USER, {"xp": str(need - 1)}, self.session())
            if DEVICE + "xp" in self.device:
                self.device[DEVICE + "xp"] = need - 1

    def item_id(self, name):
        db = sqlite3.connect("file:%s?mode=ro" % self.db, uri=True, timeout=10)
        try:
            return db.execute("SELECT id FROM inventory_items WHERE name=?", (name,)).fetchone()[0]
        finally:
            db.close()

    @staticmethod
    def next_start(log):
        info = {"account": False, "user": None, "level": 0}
        try:
            with open(log, errors="replace") as f:
                for line in f:
                    if line.startswith("Login: signed in as "):
                        info["user"] = line[len("Login: signed in as "):].strip()
                    elif line.startswith("Initialization complete on the account"):
                        info["account"] = True
                    elif line.startswith("Profile: ") and "; level " in line:
                        info["level"] = int(line.split("; level ")[1].split(";")[0])
                        # "characters 4x2,25x0": each fighter's id and cards.
                        held = line[len("Profile: "):].split(";")[0]
                        if held.startswith("characters "):
                            info["cards"] = sum(int(c.split("x")[1]) for c in held[len("characters "):].split(",") if "x" in c)
        except FileNotFoundError:
            pass
        return info

    # ---- the campaign ----

    def setup(self):
        if os.path.exists(self.work):
            shutil.rmtree(self.work)
        os.makedirs(self.work)
        self.build()
        variables = os.path.join(self.work, "backend", "Fixtures", "game_variables.json")
        with open(variables) as f:
            data = json.load(f)
        data["gameVariables"]["ENABLE_SKIP_FTUE"] = "1"
        # The first route lasts seconds, so an expedition the game sends there comes back within a pass.
        data["gameVariables"]["SCOUTING_ROUTE_SECONDS"] = str(ROUTE_SECONDS)
        # The calendar's next reward unlocks seconds after a claim, so every kill of its road has one to claim.
        daily = os.path.join(REPO, "content", "Resources", "TovrinGamesData", "game_variable_api_files", "cdn_files", "Configs", "NewDailyRewards.txt")
        with open(daily) as f:
            calendar = json.load(f)
        campaign_calendar(calendar)
        served = os.path.join(self.work, "backend", "Fixtures", "cdn", "Configs", "NewDailyRewards.txt")
        with open(served, "w") as f:
            json.dump(calendar, f)
        data["files"].append({"name": "Configs/NewDailyRewards.txt", "cdnUrl": "{{BACKEND}}/cdn/Configs/NewDailyRewards.txt",
                              "md5": "fault-campaign-calendar-%d-%d-%d" % (CALENDAR_SECONDS, CALENDAR_GOLD, CALENDAR_QUEST_POINTS), "isEncrypted": "no", "isCompressed": "no",
                              "isContentInBytes": True, "isRequiredOnLaunch": "1"})
        if "quest-claimed" in self.roads:
            self.serve_quests(data)
        with open(variables, "w") as f:
            json.dump(data, f)
        self.serve_feed()
        self.serve_bundle()
        self.start_backend()
        ci = os.path.join(REPO, ".ci", "screens")
        self.run_game_plain(os.path.join(ci, "skip-training.script"), "setup-skip.log", fixed=False)
        # The new local profile as it is before it is named: each pass of the hand-over road names a copy.
        self.local_profile = os.path.join(self.work, "local-profile")
        shutil.copytree(self.data, self.local_profile, ignore=shutil.ignore_patterns("qorvanguard.lock"))
        self.note_device(os.path.join(self.work, "setup-skip.log"))
        self.local_wallet = (self.device.get(DEVICE + "gold", 0), self.device.get(DEVICE + "gems", 0))
        account = os.path.join(self.work, "store-account.script")
        with open(os.path.join(ci, "store-account.script")) as f:
            text = f.read().replace("Torvald", USER)
        with open(account, "w") as f:
            f.write(text)
        self.run_game_plain(account, "setup-account.log", fixed=True)
        if self.rows() is None:
            raise RuntimeError("the campaign account was not made; see " + self.work)
        # Some experience on the account ends the device's hand-over of its local profile (a profile without any
        # keeps its own wallet), so the account plays as any account does: its wallet is the stand-in's.
        self.post("scores/profile/username/%s/set" % USER, {"xp": "120"}, self.session())
        self.credit(20000, 2000)
        # The menu tutorials count as done (the debug build's key), as a player past them: the scouting one would
        # take HOME at the account's level, and each road's script drives the screens it needs.
        self.run_game("menu-tutorials.script", os.path.join(self.work, "setup-tutorials.log"), debug=True)
        self.run_game(ROADS["login"]["script"], os.path.join(self.work, "setup-home.log"))
        self.run_game(ROADS["login"]["script"], os.path.join(self.work, "setup-home2.log"))
        self.scripted = {}
        self.gaps, self.kills_drawn, self.timed = {}, {}, []
        self.gain = {}
        self.spend = {}
        self.windows = {}

    def serve_feed(self):
        """HOME's news strip leads with a card that sells a sack of gold for gems."""
        path = os.path.join(self.work, "backend", "Fixtures", "newsfeed", "news_feed.json")
        with open(path) as f:
            feed = json.load(f)
        feed["newsFeeds"].insert(0, {
            "feedId": 190, "position": 0, "feedVersion": "1", "feedName": "Campaign sack",
            "urlThumbnail": "{{BACKEND}}/pictures/feed_101_thumbnail.png", "urlBanner": "{{BACKEND}}/pictures/feed_101_banner.png",
            "urlPreview": "{{BACKEND}}/pictures/feed_101_preview.png",
            "callOfAction": "[text=Campaign sack,subtext=A sack of gold for gems.,zone=main,packname=GoldSack,position=0,stayDuration=6]",
            "language": "en", "isExternalURL": False, "isNew": True, "isConditional": False, "isDeleted": False,
            "isChangedOnServer": False, "canShow": True})
        with open(path, "w") as f:
            json.dump(feed, f)

    def serve_bundle(self):
        """HOME's news strip also sells the War Bundle, and the catalogue sells it without its limit of one."""
        path = os.path.join(self.work, "backend", "Fixtures", "newsfeed", "news_feed.json")
        with open(path) as f:
            feed = json.load(f)
        feed["newsFeeds"].insert(1, {
            "feedId": 191, "position": 1, "feedVersion": "1", "feedName": "Campaign bundle",
            "urlThumbnail": "{{BACKEND}}/pictures/feed_101_thumbnail.png", "urlBanner": "{{BACKEND}}/pictures/feed_101_banner.png",
            "urlPreview": "{{BACKEND}}/pictures/feed_101_preview.png",
            "callOfAction": "[text=Campaign bundle,subtext=The War Bundle.,zone=main,packname=%s,position=1,stayDuration=6]" % BUNDLE,
            "language": "en", "isExternalURL": False, "isNew": True, "isConditional": False, "isDeleted": False,
            "isChangedOnServer": False, "canShow": True})
        with open(path, "w") as f:
            json.dump(feed, f)
        path = os.path.join(self.work, "backend", "Fixtures", "pricing", "items_v1.json")
        with open(path) as f:
            items = json.load(f)
        for item in items if isinstance(items, list) else next(v for v in items.values() if isinstance(v, list)):
            if item.get("ItemName") == BUNDLE:
                item["Extra_1"] = ";".join(p for p in item["Extra_1"].split(";") if not p.startswith(("limiterID:", "limitCount:")))
        with open(path, "w") as f:
            json.dump(items, f, indent=1)

    def serve_quests(self, variables):
        source = os.path.join(REPO, "content", "Resources", "TovrinGamesData", "game_variable_api_files", "cdn_files", "Configs", "Quests", "QuestData.txt")
        with open(source) as f:
            quests = json.load(f)
        quests["Config"]["QuestCoolDownTime"] = CALENDAR_SECONDS
        for quest_set in quests["QuestSetData"]:
            for quest in quest_set["Quests"]:
                quest["State"] = 2
                quest["RewardData"] = [{"ChestType": -1, "Rewards": [{"Type": 3, "Subtype": -1, "Count": QUEST_GOLD},
                                                                     {"Type": 35, "Subtype": -1, "Count": QUEST_POINTS}]}]
        served = os.path.join(self.work, "backend", "Fixtures", "cdn", "Configs", "Quests", "QuestData.txt")
        os.makedirs(os.path.dirname(served), exist_ok=True)
        with open(served, "w") as f:
            json.dump(quests, f)
        variables["files"].append({"name": "Configs/Quests/QuestData.txt", "cdnUrl": "{{BACKEND}}/cdn/Configs/Quests/QuestData.txt",
                                   "md5": "fault-campaign-quests-%d-%d" % (QUEST_GOLD, QUEST_POINTS), "isEncrypted": "no", "isCompressed": "no",
                                   "isContentInBytes": True, "isRequiredOnLaunch": "1"})

    def check(self, name):
        """The road's script once without a kill, just before its kills: one that changes nothing cannot be judged
        and is left out; for a road without a price, what it changed is what one pass gives."""
        road_def = ROADS[name]
        if road_def.get("content") or road_def.get("linked"):
            # Judged by the changes each killed run made: the script must run to its end and make one.
            if road_def.get("linked"):
                self.scripted[name] = self.linked_pass(0, None, check=True) is not None
                self.gaps[name] = self.timed
                print("writes of %-14s at %s ms" % (name, self.gaps[name]), flush=True)
                print("script check %-14s %s" % (name, "named an account" if self.scripted[name] else "NOT SCRIPTED"), flush=True)
                return
            self.prepare(name)
            log = os.path.join(self.work, "check-%s.log" % name)
            self.run_game(self.script_of(name), log, debug=road_def.get("debug", False), timing=road_def["after"])
            self.gaps[name] = self.timed
            self.run_game(ROADS["login"]["script"], os.path.join(self.work, "check-%s-next.log" % name))
            with open(log, errors="replace") as f:
                text = f.read()
            failed = [line.strip() for line in text.splitlines() if line.startswith("[error] Script")]
            made = logged_changes(log, "Holdings change: ")
            self.scripted[name] = not failed and bool(made)
            print("writes of %-14s at %s ms" % (name, self.gaps[name]), flush=True)
            print("script check %-14s %s" % (name, failed[0] if failed else "makes %s" % made if made else "NOT SCRIPTED: no change made"), flush=True)
            return
        if not road_def["price"] and not road_def.get("learn"):
            # Nothing to learn of what a pass gives: the pass only notes when its writes come, for the kills' gaps.
            # (A road counted from the start times from its first line.)
            self.run_game(self.script_of(name), os.path.join(self.work, "check-%s.log" % name), debug=road_def.get("debug", False), timing=road_def["after"] or "")
            self.gaps[name] = self.timed
            print("writes of %-14s at %s ms" % (name, self.gaps[name]), flush=True)
            self.scripted[name] = True
            return
        self.prepare(name)
        before = dict(self.rows(), **self.device)
        self.run_game(self.script_of(name), os.path.join(self.work, "check-%s.log" % name), debug=road_def.get("debug", False), timing=road_def["after"])
        self.gaps[name] = self.timed
        self.run_game(ROADS["login"]["script"], os.path.join(self.work, "check-%s-next.log" % name))
        after = dict(self.rows(), **self.device)
        print("writes of %-14s at %s ms" % (name, self.gaps[name]), flush=True)
        if road_def.get("learn"):
            keys = set(before) | set(after)
            keys -= set(RECORD_MEASURES)
            self.gain[name] = {m: after.get(m, 0) - before.get(m, 0) for m in keys if after.get(m, 0) > before.get(m, 0)}
            self.spend[name] = {m: after.get(m, 0) - before.get(m, 0) for m in keys if after.get(m, 0) < before.get(m, 0)}
            self.scripted[name] = bool(self.gain[name])
            verdict = "gives %s" % self.gain[name]
        else:
            cur, price = road_def["price"]
            self.scripted[name] = before[cur] - after[cur] == price and not any(compare(name, before, after, {"account": True, "user": USER, "level": after["level"]}))
            verdict = "ok"
        print("script check %-14s before %s after %s -> %s" % (name, short(before), short(after), verdict if self.scripted[name] else "NOT SCRIPTED"), flush=True)

    def run_game_plain(self, script, log, fixed):
        env = dict(os.environ)
        env["QORVANGUARD_BACKEND_SECRET"] = self.secret()
        cmd = [self.game, "--headless", "--data-dir", self.data, "--backend", self.url, "--script", script, "--log", os.path.join(self.work, log)]
        if fixed:
            cmd[1:1] = []
            cmd += ["--fixed-dt", "0.0333333"]
        subprocess.run(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env, timeout=600)

    def road(self, name, seed, what):
        road_def = ROADS[name]
        rng = random.Random(seed)
        gold, gems = 20000, 2000
        before0 = self.rows()
        if before0[GOLD] < gold // 2 or before0[GEMS] < gems // 2:
            self.credit(gold, gems)
            # A start that takes the stocked wallet in before the road.
            self.run_game(ROADS["login"]["script"], os.path.join(self.work, "stock.log"))
        self.prepare(name)
        before = dict(self.rows(), **self.device)
        log = os.path.join(self.work, "%s-%d.log" % (name, seed))
        window = self.windows.get(name, road_def["window"])
        _, moment, killed, ran = self.run_game(self.script_of(name), log, kill_after=road_def["after"], window=window, rng=rng,
                                               backend_kill=what == "stand-in", debug=road_def.get("debug", False),
                                               at=self.gap_moment(name, what, rng, window))
        self.shrink_window(name, window, ran)
        nxt = os.path.join(self.work, "%s-%d-next.log" % (name, seed))
        if self.backend is None or self.backend.poll() is not None:
            self.start_backend()
        held = self.rows()
        self.run_game(ROADS["login"]["script"], nxt)
        after = dict(self.rows(), **self.device)
        # What the killed run and the restart showed, and the changes the killed run made for good.
        shown = shown_across(log, nxt)
        content = logged_changes(log, "Holdings change: ") if road_def.get("content") else None
        notes = {}
        verdict = compare(name, before, after, self.next_start(nxt), held, self.gain.get(name), shown, content, self.spend.get(name), notes)
        print("%-14s %-8s seed %-10d moment %5s ms %s before %s  after %s  -> lost %d doubled %d split %d guest %d" % (
            name, what, seed, moment, "killed " if killed else "no kill", short(before), short(after), verdict[0], verdict[1], notes["split"], verdict[2]), flush=True)
        if any(verdict):
            # What moved, beside what the run showed and made: the verdict's material.
            moved = {k: after.get(k, 0) - before.get(k, 0) for k in sorted(set(before) | set(after)) if after.get(k, 0) != before.get(k, 0)}
            print("    moved %s\n    held %s\n    shown %s\n    made %s" % (moved, {k: v - before.get(k, 0) for k, v in (held or {}).items() if v != before.get(k, 0)}, shown, content), flush=True)
        return (*verdict, notes["split"]), killed

    def linked_pass(self, seed, what, check=False):
        """One pass of the hand-over road: a copy of the new local profile named as a new account (killed at a moment
        of it unless this is the check pass), then two next starts. The verdict and whether the kill landed; on the
        check pass, the account's rows when it holds the profile's wallet (else None)."""
        name = "LinkCheck" if check else "Link%d" % (seed % 1000000)
        data = os.path.join(self.work, "linked", name)
        if os.path.exists(data):
            shutil.rmtree(data)
        shutil.copytree(self.local_profile, data)
        script = os.path.join(self.work, "linked-%s.script" % name)
        with open(os.path.join(REPO, ".ci", "screens", "store-account.script")) as f:
            text = f.read().replace("Torvald", name)
        with open(script, "w") as f:
            f.write(text)
        road_def = ROADS["linked-wallet"]
        own, device = self.data, self.device
        self.data = data
        starts = []
        try:
            log = os.path.join(self.work, "linked-%s.log" % name)
            window = self.windows.get("linked-wallet", road_def["window"])
            rng = None if check else random.Random(seed)
            _, moment, killed, ran = self.run_game(script, log, kill_after=None if check else road_def["after"], window=window,
                                                   rng=rng, backend_kill=what == "stand-in", timing=road_def["after"] if check else None,
                                                   at=None if check else self.gap_moment("linked-wallet", what, rng, window))
            self.shrink_window("linked-wallet", window, ran)
            if self.backend is None or self.backend.poll() is not None:
                self.start_backend()
            for i in (1, 2):
                nxt = os.path.join(self.work, "linked-%s-next%d.log" % (name, i))
                self.run_game(ROADS["login"]["script"], nxt)
                starts.append(dict(self.next_start(nxt), device=dict(self.device)))
        finally:
            self.data, self.device = own, device
        rows = self.rows(name)
        if check:
            return rows if rows and (rows[GOLD], rows[GEMS]) == self.local_wallet else None
        verdict = compare_linked(rows, self.local_wallet, starts, name)
        print("%-14s %-8s seed %-10d moment %5s ms %s profile's wallet g%d m%d  account %s  -> lost %d doubled %d guest %d" % (
            "linked-wallet", what, seed, moment, "killed " if killed else "no kill", self.local_wallet[0], self.local_wallet[1],
            "g%d m%d" % (rows[GOLD], rows[GEMS]) if rows else "none", *verdict), flush=True)
        # A wallet handed over is one amount: never held in part.
        return (*verdict, False), killed

    def run(self):
        self.roads = [r for r in self.args.roads.split(",") if r] if self.args.roads else list(ROADS)
        self.setup()
        master = random.Random(self.args.seed)
        table = []
        short_of_kills = False
        for name in self.roads:
            self.check(name)
            if not self.scripted.get(name):
                print("road %s left out: its script bought nothing without a kill" % name, flush=True)
                table.append((name + " (not scripted)", 0, 0, 0, 0, 0))
                continue
            for what in ("game", "stand-in"):
                if what == "stand-in" and self.args.standin_roads and name not in self.args.standin_roads.split(","):
                    continue
                if self.args.kill and what != self.args.kill:
                    continue
                # A moment past the run's end kills nothing: the road runs again until it was killed as often as
                # asked (a pass that ran to its end is judged all the same).
                counts = [0, 0, 0, 0, 0]
                for _ in range(3 * self.args.kills):
                    if counts[0] >= self.args.kills:
                        break
                    seed = master.randrange(1 << 30) if self.args.seed_each is None else self.args.seed_each
                    pass_of = self.linked_pass if ROADS[name].get("linked") else self.road
                    (lost, doubled, guest, split), killed = pass_of(name, seed, what) if pass_of == self.road else pass_of(seed, what)
                    counts[0] += killed
                    counts[1] += lost
                    counts[2] += doubled
                    counts[3] += split
                    counts[4] += guest
                if counts[0] < self.args.kills:
                    print("road %s (%s): only %d kills landed" % (name, what, counts[0]), flush=True)
                    short_of_kills = True
                table.append((name + (" (stand-in)" if what == "stand-in" else ""), *counts))
        self.kill_backend()
        print()
        # A split (a change held in part) is a loss too: counted in both.
        print("| road | kills | lost | doubled | split | guest starts |")
        print("|---|---|---|---|---|---|")
        for row in table:
            print("| %s | %d | %d | %d | %d | %d |" % row)
        return 0 if all(r[2] == r[3] == r[4] == r[5] == 0 for r in table) and not short_of_kills else 1


def compare_linked(rows, wallet, starts, name):
    """The hand-over road's verdict: an account made of the local profile holds the profile's gold and gems once,
    and every start after it is that account; a kill before the account was made leaves nothing to judge."""
    if rows is None:
        return False, False, False
    if all(not s.get("account") for s in starts) and rows[GOLD] == rows[GEMS] == 0:
        # The account was made but its naming never reached the device (killed before its answer): the device is
        # still the local profile, and holds the profile's wallet.
        device = starts[-1].get("device") or {}
        if DEVICE + "gold" not in device:
            return False, False, True
        held = (device[DEVICE + "gold"], device.get(DEVICE + "gems", 0))
        return held[0] < wallet[0] or held[1] < wallet[1], held[0] > wallet[0] or held[1] > wallet[1], False
    got = (rows[GOLD], rows[GEMS])
    lost = got[0] < wallet[0] or got[1] < wallet[1]
    doubled = got[0] > wallet[0] or got[1] > wallet[1]
    guest = any(not s.get("account") or s.get("user") != name for s in starts)
    return lost, doubled, guest


def short(r):
    text = "g%d m%d c%d L%d xp%d t%d clan%d r%d w%d gr%d" % (r[GOLD], r[GEMS], r["cards"], r["level"], r["xp"], r["trophies"], r["clan"],
                                                           r.get("results", 0), r.get("wallet_changes", 0), r.get("grants", 0))
    device = r.get(DEVICE + "gold")
    return text + (" | dev g%d m%d c%d xp%d qp%d qc%d ch%d" % (r[DEVICE + "gold"], r.get(DEVICE + "gems", 0), r.get(DEVICE + "cards", 0), r.get(DEVICE + "xp", 0),
                                                             r.get(DEVICE + "quest points", 0), r.get(DEVICE + "quests claimed", 0),
                                                             sum(v for k, v in r.items() if k.startswith(DEVICE + "chest "))) if device is not None else "")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seed", type=int, default=int(time.time()) % 100000)
    ap.add_argument("--seed-each", type=int, default=None, help="replay one kill: its printed seed")
    ap.add_argument("--kills", type=int, default=10)
    ap.add_argument("--roads", default="")
    ap.add_argument("--standin-roads", default="", help="the roads whose stand-in is killed too (default: every road)")
    ap.add_argument("--work", default=os.path.join("/tmp", "qv-fault-campaign"))
    ap.add_argument("--port", type=int, default=48420)
    ap.add_argument("--prebuilt", help="a folder holding game/ (the Release game's output) and backend/ (the stand-in's "
                    "Release output): built by neither the campaign nor the tree")
    ap.add_argument("--kill", choices=["game", "stand-in"], help="only the kills of the game, or only of the stand-in")
    args = ap.parse_args()
    print("fault campaign seed %d" % args.seed, flush=True)
    c = Campaign(args)
    signal.signal(signal.SIGTERM, lambda *_: sys.exit(143))
    try:
        sys.exit(c.run())
    finally:
        c.stop()


if __name__ == "__main__":
    main()
