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
CALENDAR_GOLD = 250
# The Rivals mode's entry fee.
VERSUS_FEE = 10
# The first open fixture clan and the starter card its fixture member asks for.
DONATION_CLAN, DONATION_CARD = "Emberwatch", "ch_Hathra"

# Each road: the script that takes it, the log line the kill's moment counts from, the window of that moment (ms:
# a headless run plays a menu second in a fraction of one, so a window of a few seconds spans the write),
# and what one completed pass may change: the price paid and what it buys ("cards" for a chest's fighter cards).
ROADS = {
    "login": dict(script="home.script", after=None, window=(0, 9000), price=None, product=None),
    "purchase-gems": dict(script="buy-sack.script", after="ActivatePopUp PanelPurchase", window=(0, 1500), price=(GEMS, 25), product=(GOLD, 2500)),
    "purchase-gold": dict(script="buy-kit.script", after="ActivatePopUp PanelPurchase", window=(0, 1500), price=(GOLD, 150), product=None),
    # The chests' prices are the store sale's (the stand-in runs its sale whenever it starts); the cards they give
    # are the device's until the inventory is next sent, so only the price and no loss of cards are judged.
    "chest-gold": dict(script="chest-silver.script", after="ActivatePopUp PanelPopupChest", window=(0, 2500), price=(GOLD, 720), product=None),
    "chest-gems": dict(script="chest-gold.script", after="ActivatePopUp PanelPopupChest", window=(0, 2500), price=(GEMS, 51), product=None),
    "save-upload": dict(script="home.script", after="War Camp\" within", window=(0, 5000), price=None, product=None),
    # Roads that pay nothing: one pass without a kill shows what a pass gives ("learn"), and a kill may end with
    # that or nothing, never more.
    "purchase-video": dict(script="buy-video.script", after="ActivatePopUp PanelPurchase", window=(0, 9000), price=None, product=None, learn=True),
    # A fight costs energy that comes back at a unit per half hour: a level refills it, so every few fights the
    # debug build's developer key grants one before the road's rows are read.
    "fight": dict(script="fight.script", after="Fight_Start", window=(0, 40000), price=None, product=None, learn=True,
                  prepare="refill_energy"),
    "calendar": dict(script="calendar.script", after="War Camp\" within", window=(0, 6000), price=None, product=None, learn=True),
    # Alliances open by level only past the level cap: the debug build's developer key lifts that lock. Each kill
    # starts outside any clan (the account leaves through the stand-in).
    # No quest completes at will in a release run: the debug build's C key completes one, and the claim is the game's.
    # The campaign's stand-in copy serves quests that all start at once, each paying the same gold, with a 5-second
    # cool-down of a claimed slot, so every kill has one to claim.
    "quest-claimed": dict(script="quest-claim.script", after="Quest_Explore</color>", window=(0, 5000), price=None, product=None,
                          learn=True, debug=True),
    # A donation gives one card of the campaign's clan's open request, and the donor's gold and experience. Each kill
    # starts in that clan with a card to give and the request open (the stand-in renews a closed fixture request
    # when it starts).
    "donation": dict(script="donate.script", after="Needs cards\" within", window=(0, 2500), price=("cards", 1), product=None,
                     learn=True, debug=True, prepare="ready_donation"),
    # A free trade gives as many cards as it takes, all of them the device's (the stand-in holds them only inside the
    # packed save): judged by the fighters' cards the next start's profile reports against those the road's start
    # reported ("device_cards"), equal unless a trade was lost half-way or given twice.
    "card-traded": dict(script="card-trade.script", after="Trade cards?\" within", window=(0, 3000), price=None, product=None,
                        same=("device_cards",)),
    # A rival match won (the debug build's developer key wins each fight) and its result sent: the fee, the trophies
    # as the account's score, the reward, and the history row. A kill mid-match leaves the match open, and the next
    # pass carries it on. The win streak's reward grows from match to match and comes in one or two currencies, so
    # the wallet is judged by the reward's grants (a grant credited twice is a second reward) and never below the fee
    # of a match still open.
    "versus": dict(script="versus.script", after="Defence Squad\" within", window=(0, 12000), price=None, product=None,
                   learn=True, debug=True, prepare="ready_versus", fee=(GOLD, VERSUS_FEE), varies=(GOLD, GEMS, "wallet_changes", "grants"),
                   once=("results",), together=("results", "trophies", "grants"), never=("grants_twice",)),
    "clan-joined": dict(script="clan-join.script", after="Join an alliance\" within", window=(0, 2500), price=None, product=None,
                        learn=True, debug=True, prepare="leave_clan"),
}


def compare(road, before, after, next_start, held=None, gain=None):
    """The pure verdict of one kill: (lost, doubled, guest). before/after: the account's rows before the road and
    after the next start; next_start: what the next start's log says (user signed in, account or not, level);
    held: the rows right after the kill, what the stand-in had taken by then; gain: what one whole pass of a road
    without a price gives (its check pass's rises)."""
    road_def = ROADS[road]
    lost = doubled = False
    spent = road_def["price"][0] if road_def["price"] else None
    fee = road_def.get("fee")
    if held:
        # What the stand-in took before the kill is never undone by the next start (a price it took is the one
        # a resent payment may still lower, and a fee may still be charged after it came back).
        lost |= any(after[m] < held[m] - (fee[1] if fee and m == fee[0] else 0) for m in held if m != spent)
    if gain:
        together = [m for m in road_def.get("together", ()) if m in gain]
        # What a pass makes together comes together: a result recorded without its trophies, or a reward paid for a
        # match whose result never reached the stand-in, is half of it lost.
        rose = [after[m] - before[m] >= (gain[m] + 1) // 2 for m in together]
        lost |= any(rose) and not all(rose)
        # Results and wallet changes are judged only on the roads that make them once.
        gain = {m: g for m, g in gain.items() if m not in road_def.get("varies", ()) and (m not in ("results", "wallet_changes") or m in road_def.get("once", ()))}
        # A pass gives about what its check pass gave (a fight's experience is rounded from the level's share):
        # more than half as much again is a second credit; of what a pass makes once (a result, a wallet change),
        # any more is.
        doubled |= any(after[m] - before[m] > (g if m in road_def.get("once", ()) else g * 3 // 2) for m, g in gain.items())
    guest = not next_start.get("account") or next_start.get("user") != USER or next_start.get("level", 0) < before["level"]
    for m in road_def.get("never", ()):
        if m in before and m in after:
            doubled |= after[m] > before[m]
    for m in road_def.get("same", ()):
        if m in before and m in after:
            lost |= after[m] < before[m]
            doubled |= after[m] > before[m]
    measures = [GOLD, GEMS, "cards", "level", "xp", "trophies", "clan", "results"]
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
        got = {m: after[m] - before[m] for m in gain}
        lost |= paid > 0 and any(got[m] < (g + 1) // 2 for m, g in gain.items())
        doubled |= paid == 0 and any(got[m] >= (g + 1) // 2 for m, g in gain.items())
    if road_def["product"]:
        cur, amount = road_def["product"]
        got = after[cur] - before[cur]
        if cur == "cards":
            lost |= paid > 0 and got < amount
            doubled |= paid == 0 and got > 0
        else:
            lost |= got < paid * amount
            doubled |= got > paid * amount
    for m in measures:
        if road_def["price"] and m == road_def["price"][0]:
            continue
        if road_def["product"] and m == road_def["product"][0]:
            continue
        if m not in after or m not in before:
            continue
        if fee and m == fee[0] and before[m] - after[m] <= fee[1]:
            # The fee of a match a kill left open.
            continue
        if after[m] < before[m]:
            lost = True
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

    # ---- processes ----

    def build(self):
        if self.prebuilt:
            # Campaigns side by side run one build that later edits of the tree leave alone.
            shutil.copytree(os.path.join(self.prebuilt, "backend"), os.path.join(self.work, "backend"))
            return
        subprocess.run(["dotnet", "build", os.path.join(REPO, "src", "Desktop"), "-c", "Release", "-nologo", "-v", "q", "-m:3"], check=True)
        if any(ROADS[r].get("debug") for r in self.roads):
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

    def run_game(self, script, log, kill_after=None, window=(0, 0), rng=None, backend_kill=False, debug=False):
        """Runs the game on the campaign's data folder; with kill_after, kills it (or the stand-in) at a random
        moment counted from that log line (None: from the start). Returns (exit code, moment in ms or None, whether
        the kill fell while the game still ran: a run that ended first was no kill, and then the ms it ran past
        that line)."""
        if os.path.exists(log):
            os.remove(log)
        env = dict(os.environ)
        env["QORVANGUARD_BACKEND_SECRET"] = self.secret()
        cmd = [self.gamed if debug else self.game, "--headless", "--data-dir", self.data, "--backend", self.url, "--fixed-dt", "0.0333333",
               "--script", os.path.join(SCRIPTS, script), "--log", log]
        p = self.playing = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
        moment = None
        killed = False
        ran = None
        if rng is not None:
            moment = rng.randint(*window)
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
        return p.returncode, moment, killed, ran

    # ---- the stand-in's rows ----

    def rows(self):
        db = sqlite3.connect("file:%s?mode=ro" % self.db, uri=True, timeout=10)
        try:
            acc = db.execute("SELECT account_id FROM identities WHERE mode='username' AND ident=?", (USER,)).fetchone()
            if not acc:
                return None
            a = acc[0]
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
                    "clan": int(clan)}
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
        # The calendar's next reward unlocks seconds after a claim, so every kill of its road has one to claim.
        daily = os.path.join(REPO, "content", "Resources", "TovrinGamesData", "game_variable_api_files", "cdn_files", "Configs", "NewDailyRewards.txt")
        with open(daily) as f:
            calendar = json.load(f)
        calendar["Configuration"]["DailyRewardUnlockInterval"] = CALENDAR_SECONDS
        # A finished set waits its reset before the next one opens: as short, or the calendar's kills after the
        # first set claim nothing.
        calendar["Configuration"]["SetResetDuration"] = CALENDAR_SECONDS
        # Every slot pays the same gold, so a pass gives what its check pass gave and a second credit shows.
        for reward_set in calendar["DailyRewardSetDataCollection"]:
            for day in reward_set["SetDataCollection"]:
                for slot in day["RewardsList"]:
                    slot["Rewards"] = [{"key": "r_%d" % slot["index"], "data": "", "type": "CURRENCY_SOFT", "value": "", "quantity": CALENDAR_GOLD}]
        served = os.path.join(self.work, "backend", "Fixtures", "cdn", "Configs", "NewDailyRewards.txt")
        with open(served, "w") as f:
            json.dump(calendar, f)
        data["files"].append({"name": "Configs/NewDailyRewards.txt", "cdnUrl": "{{BACKEND}}/cdn/Configs/NewDailyRewards.txt",
                              "md5": "fault-campaign-calendar-%d-%d" % (CALENDAR_SECONDS, CALENDAR_GOLD), "isEncrypted": "no", "isCompressed": "no",
                              "isContentInBytes": True, "isRequiredOnLaunch": "1"})
        if "quest-claimed" in self.roads:
            self.serve_quests(data)
        with open(variables, "w") as f:
            json.dump(data, f)
        self.start_backend()
        ci = os.path.join(REPO, ".ci", "screens")
        self.run_game_plain(os.path.join(ci, "skip-training.script"), "setup-skip.log", fixed=False)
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
        self.run_game(ROADS["login"]["script"], os.path.join(self.work, "setup-home.log"))
        self.run_game(ROADS["login"]["script"], os.path.join(self.work, "setup-home2.log"))
        self.scripted = {}
        self.gain = {}
        self.windows = {}

    def serve_quests(self, variables):
        source = os.path.join(REPO, "content", "Resources", "TovrinGamesData", "game_variable_api_files", "cdn_files", "Configs", "Quests", "QuestData.txt")
        with open(source) as f:
            quests = json.load(f)
        quests["Config"]["QuestCoolDownTime"] = CALENDAR_SECONDS
        for quest_set in quests["QuestSetData"]:
            for quest in quest_set["Quests"]:
                quest["State"] = 2
                quest["RewardData"] = [{"ChestType": -1, "Rewards": [{"Type": 3, "Subtype": -1, "Count": QUEST_GOLD}]}]
        served = os.path.join(self.work, "backend", "Fixtures", "cdn", "Configs", "Quests", "QuestData.txt")
        os.makedirs(os.path.dirname(served), exist_ok=True)
        with open(served, "w") as f:
            json.dump(quests, f)
        variables["files"].append({"name": "Configs/Quests/QuestData.txt", "cdnUrl": "{{BACKEND}}/cdn/Configs/Quests/QuestData.txt",
                                   "md5": "fault-campaign-quests-%d" % QUEST_GOLD, "isEncrypted": "no", "isCompressed": "no",
                                   "isContentInBytes": True, "isRequiredOnLaunch": "1"})

    def check(self, name):
        """The road's script once without a kill, just before its kills: one that changes nothing cannot be judged
        and is left out; for a road without a price, what it changed is what one pass gives."""
        road_def = ROADS[name]
        if road_def.get("same"):
            # Nothing of it on the stand-in's rows: the script must at least run to its end.
            log = os.path.join(self.work, "check-%s.log" % name)
            self.run_game(road_def["script"], log, debug=road_def.get("debug", False))
            with open(log, errors="replace") as f:
                failed = [line.strip() for line in f if line.startswith("[error] Script")]
            self.scripted[name] = not failed
            print("script check %-14s %s" % (name, failed[0] if failed else "ran to its end"), flush=True)
            return
        if not road_def["price"] and not road_def.get("learn"):
            self.scripted[name] = True
            return
        self.prepare(name)
        before = self.rows()
        self.run_game(road_def["script"], os.path.join(self.work, "check-%s.log" % name), debug=road_def.get("debug", False))
        self.run_game(ROADS["login"]["script"], os.path.join(self.work, "check-%s-next.log" % name))
        after = self.rows()
        if road_def.get("learn"):
            self.gain[name] = {m: after[m] - before[m] for m in after if after[m] > before[m]}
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
        before = self.rows()
        log = os.path.join(self.work, "%s-%d.log" % (name, seed))
        window = self.windows.get(name, road_def["window"])
        _, moment, killed, ran = self.run_game(road_def["script"], log, kill_after=road_def["after"], window=window, rng=rng,
                                               backend_kill=what == "stand-in", debug=road_def.get("debug", False))
        if ran is not None and ran < window[1]:
            # The run ended before its moment: later moments are drawn within how long it lasts on this machine.
            self.windows[name] = (window[0], max(window[0] + 50, ran))
        nxt = os.path.join(self.work, "%s-%d-next.log" % (name, seed))
        if self.backend is None or self.backend.poll() is not None:
            self.start_backend()
        held = self.rows()
        self.run_game(ROADS["login"]["script"], nxt)
        after = self.rows()
        if "device_cards" in road_def.get("same", ()):
            # The fighters' cards the road's own start and the next start report.
            started, next_info = self.next_start(log), self.next_start(nxt)
            if "cards" in started and "cards" in next_info:
                before = dict(before, device_cards=started["cards"])
                after = dict(after, device_cards=next_info["cards"])
        verdict = compare(name, before, after, self.next_start(nxt), held, self.gain.get(name))
        print("%-14s %-8s seed %-10d moment %5s ms %s before %s  after %s  -> lost %d doubled %d guest %d" % (
            name, what, seed, moment, "killed " if killed else "no kill", short(before), short(after), *verdict), flush=True)
        return verdict, killed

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
                table.append((name + " (not scripted)", 0, 0, 0, 0))
                continue
            for what in ("game", "stand-in"):
                if what == "stand-in" and self.args.standin_roads and name not in self.args.standin_roads.split(","):
                    continue
                if self.args.kill and what != self.args.kill:
                    continue
                # A moment past the run's end kills nothing: the road runs again until it was killed as often as
                # asked (a pass that ran to its end is judged all the same).
                counts = [0, 0, 0, 0]
                for _ in range(3 * self.args.kills):
                    if counts[0] >= self.args.kills:
                        break
                    seed = master.randrange(1 << 30) if self.args.seed_each is None else self.args.seed_each
                    (lost, doubled, guest), killed = self.road(name, seed, what)
                    counts[0] += killed
                    counts[1] += lost
                    counts[2] += doubled
                    counts[3] += guest
                if counts[0] < self.args.kills:
                    print("road %s (%s): only %d kills landed" % (name, what, counts[0]), flush=True)
                    short_of_kills = True
                table.append((name + (" (stand-in)" if what == "stand-in" else ""), *counts))
        self.kill_backend()
        print()
        print("| road | kills | lost | doubled | guest starts |")
        print("|---|---|---|---|---|")
        for row in table:
            print("| %s | %d | %d | %d | %d |" % row)
        return 0 if all(r[2] == r[3] == r[4] == 0 for r in table) and not short_of_kills else 1


def short(r):
    text = "g%d m%d c%d L%d xp%d t%d clan%d r%d w%d gr%d" % (r[GOLD], r[GEMS], r["cards"], r["level"], r["xp"], r["trophies"], r["clan"],
                                                           r.get("results", 0), r.get("wallet_changes", 0), r.get("grants", 0))
    return text + (" dc%d" % r["device_cards"] if "device_cards" in r else "")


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
