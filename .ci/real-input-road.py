#!/usr/bin/env python3
"""A new player's whole road played with real X input (xdotool: quick clicks, quick swipes and one quick drag, no
holds), not the game's own script injection, from a fresh data folder: the licence, both lesson fights, then every
menu lesson (story, star chest, upgrade, scouting, territory, first attack) to HOME free of lessons, with the game
quit and started again on the same folder in the middle of the menu lessons and at the end.

The lessons say where they ask a touch, in the log:
  "Lesson asks GESTURE at X Y in LESSON, step N"   a menu lesson's hand (GESTURE Default or Drag)
  "Lesson ask ends in LESSON, step N"              that hand went
  "Lesson asks Continue at X Y in LESSON"          a text waits for its tap
  "Lesson asks TYPE at X Y"                        a fight lesson's asked touch: on a foe (TAP_SINGLE, TAP_DOUBLE,
                                                   SWIPE), the special button (SPECIAL) or the ground (GROUND); a
                                                   foe that moves while asked (a special runs the fight) is asked
                                                   again where it stands, and the new line replaces the ask
  "Lesson says KEYS in LESSON"                     a lesson's text
  "Lesson over in LESSON"                          a fight lesson ended (its last ask may have been met unasked)
  "Foes at X Y STATE ATTACK; ..."                  where the fight's foes stand (asked for by QORVANGUARD_LOG_FOES)
The road answers each ask and fails, naming the lesson and its step, when a lesson shows with no asked point (or
asks at a point outside the window), when an asked point does not move it on (answered three times; before the
second, Escape closes a popup that may cover it, and the road lists where it had to), or when a grant ("Holdings
change" lines) of one lesson step is given again after a restart. Between lessons it plays what a player would
without guidance: fights by the foes' rims as the log gives them (a downed foe double-tapped, a charge swiped, else a
tap, no quicker than the hints to slow down allow), the story lines, the results' Next, an advert's close button,
the reward strips, and Escape for a popup no lesson asks about, at their places in a 1280x720 window.

Every wait is bounded; on failure it prints the lesson, its step and the last log lines.
Usage: python3 .ci/real-input-road.py EXE DIR [--until upgrade|scouting] [--resume]   (DISPLAY set to a 1280x720 display; DIR gets the data and logs)
"""
import os
import re
import signal
import subprocess
import sys
import time

ASK = re.compile(r"Lesson asks (\w+) at (-?\d+) (-?\d+)(?: in (\w[\w ]*?)(?:, step (\d+))?)?$")
ENDS = re.compile(r"Lesson ask ends in (\w+), (?:step (\d+)|Continue)")
SAYS = re.compile(r"Lesson says (.*) in (\w[\w ]*)$")
HOLDINGS = re.compile(r"Holdings change: (.*)$")
FOES = re.compile(r"Foes at (.*)$")
SPECIAL = re.compile(r"Special ready at (-?\d+) (-?\d+)")
ADVERT = re.compile(r"Advert shows, its close at (-?\d+) (-?\d+)")
FOE = re.compile(r"(-?\d+) (-?\d+) (\w+) (\w+)")


class RoadFailed(Exception):
    pass


class Game:
    """One start of the game on the road's data folder, its log read as it grows."""

    def __init__(self, exe, folder, start):
        self.folder = folder
        self.log = os.path.join(folder, "game-%d.log" % start)
        self.start = start
        out = open(os.path.join(folder, "stdout-%d.txt" % start), "w")
        # The fights log where their foes stand (QORVANGUARD_LOG_FOES): the road cannot see the screen.
        env = dict(os.environ, QORVANGUARD_LOG_FOES="1")
        self.proc = subprocess.Popen([exe, "--data-dir", os.path.join(folder, "data"), "--log", self.log],
                                     stdout=out, stderr=subprocess.STDOUT, env=env)
        self.offset = 0
        self.lines = []
        self.partial = ""

    def read(self):
        """New whole lines of the log since the last read."""
        if not os.path.exists(self.log):
            return []
        with open(self.log, encoding="utf-8", errors="replace") as f:
            f.seek(self.offset)
            chunk = f.read()
            self.offset = f.tell()
        text = self.partial + chunk
        parts = text.split("\n")
        self.partial = parts.pop()
        self.lines.extend(parts)
        return parts

    def alive(self):
        return self.proc.poll() is None

    def quit(self):
        """SIGTERM, as a window closed by its player; bounded, then killed."""
        if self.alive():
            self.proc.send_signal(signal.SIGTERM)
            try:
                self.proc.wait(timeout=30)
            except subprocess.TimeoutExpired:
                self.proc.kill()
                self.proc.wait(timeout=10)

    def tail(self, n=40):
        """The last N lines, the foes' twice-a-second read-out only once (its last): it would hide the rest."""
        self.read()
        foes = [l for l in self.lines if "Foes at " in l]
        rest = [l for l in self.lines if "Foes at " not in l]
        return "\n".join(rest[-n:] + foes[-1:])


def xdo(*args):
    try:
        subprocess.run(["xdotool", *map(str, args)], check=True, timeout=10)
    except subprocess.SubprocessError as e:
        raise RoadFailed("xdotool %s failed: %s" % (" ".join(map(str, args)), e))


def shot(folder, name):
    """The screen as an X window dump (DIR/NAME.xwd), when xwd is there; a failure keeps what the player saw."""
    try:
        subprocess.run(["xwd", "-root", "-silent", "-out", os.path.join(folder, name + ".xwd")], check=True, timeout=20)
    except (OSError, subprocess.SubprocessError):
        pass


def click(x, y):
    xdo("mousemove", x, y, "sleep", "0.05", "click", "1")


def double_click(x, y, delay=110):
    """Two clicks DELAY ms apart: the game takes two taps within 275 ms for one double tap, and on a loaded machine
    xdotool's own sleep between them runs long."""
    xdo("mousemove", x, y, "sleep", "0.05", "click", "--repeat", "2", "--delay", delay, "1")


def swipe(x, y, dx=0, dy=-120):
    """A quick stroke across the point: pressed before it, released past it, a few frames long."""
    x0, y0 = x - dx // 2, y - dy // 2
    xdo("mousemove", x0, y0, "mousedown", "1", "sleep", "0.04", "mousemove", x, y, "sleep", "0.04",
        "mousemove", x0 + dx, y0 + dy, "sleep", "0.04", "mouseup", "1")


def drag(x, y, dx):
    """A quick drag from the point, as the loot lesson's hand shows it (leftwards)."""
    xdo("mousemove", x, y, "mousedown", "1", "sleep", "0.08", "mousemove", x + dx // 2, y, "sleep", "0.08",
        "mousemove", x + dx, y, "sleep", "0.08", "mouseup", "1")


class Road:
    """The road's state between log lines: the ask waiting for its answer, the lesson step last asked, the grants."""

    SETTLE = 0.5        # seconds an ask stands still before it is answered (a hand riding a moving map follows it)
    MOVES_ON = 8.0      # seconds an answered ask has to move its lesson on before it is answered again
    TRIES = 3           # answers to one ask before the road fails on it
    SILENT = 25.0       # seconds a shown lesson may go without asking anything
    WHOLE = 70 * 60     # seconds the whole road may take (about 25 min alone on 8 cores; twice that on a loaded 4)

    def __init__(self, exe, folder):
        self.exe, self.folder = exe, folder
        self.game = None
        self.starts = 0
        self.held = None         # a hand's ask under a told text
        self.ask = None          # dict: kind, gesture, x, y, lesson, step, seen, answered, tries
        self.lesson = "no lesson yet"
        self.step = "-"
        self.said = None         # (keys, lesson, time) of a text not yet followed by an ask
        self.foe = None          # where a fight lesson last asked a touch
        self.grants = {}         # (lesson, step, what) -> start that got it
        self.covered = []        # asks taken only after an Escape (a popup over the lesson)
        self.in_fight = False
        self.screen = self.under = self.menu = ""
        self.result = ""         # the fight's last results or defeat screen, which an advert closes back into
        self.before = {}         # screen -> the screen it opened over
        self.named = ""          # the screen the log named before the last one that is neither a popup nor an advert
        self.lesson_at = 0.0
        self.foes, self.foes_at = [], 0.0
        self.tapped = {}         # what the road last tapped (a foe, Next, a screen's button) -> when
        self.special = None      # where a special's button stands since it became ready (QORVANGUARD_LOG_FOES)
        self.defeats = 0
        self.story = False       # past the lessons that lead into fights: the road goes on with the story itself
        self.wander = True       # lessons quiet for long: the road goes on with the story to find them
        self.begin = time.monotonic()

    # ---- starts ----

    def start(self):
        self.starts += 1
        self.game = Game(self.exe, self.folder, self.starts)
        self.ask = self.said = self.held = None
        self.in_fight = False
        self.popups = 0          # popups standing (their opening and closing lines)
        self.popup = ""          # the last one opened
        self.advert = None       # where the close of an advert standing over the window is
        self.screen = self.menu = ""
        print("start %d (%s)" % (self.starts, self.game.log), flush=True)

    def restart(self, why):
        print("restart: %s" % why, flush=True)
        self.game.quit()
        self.start()

    def fail(self, what):
        shot(self.folder, "failure")
        raise RoadFailed("%s\n  lesson %s, step %s, start %d, %.0f s into the road\n  last log lines:\n%s" % (
            what, self.lesson, self.step, self.starts, time.monotonic() - self.begin, self.game.tail()))

    # ---- the log ----

    def pump(self):
        now = time.monotonic()
        lines = self.game.read()
        for line in lines:
            self.note(line, now)
        return lines

    def note(self, line, now):
        m = re.search(r"screenJourney (\w+)", line)
        if m:
            # A popup's close names no screen: the one under it is shown again. That is the last screen the log
            # named that is no popup: a screen left logs its time spent first, which already stepped `screen` back.
            if not m.group(1).startswith("Pop_Up") and m.group(1) != "Watch_Ads":
                if m.group(1) != self.menu:
                    self.named = self.menu
                self.menu = m.group(1)
            elif not self.screen.startswith("Pop_Up"):
                self.under = self.menu
            if m.group(1) != self.screen:
                self.before[m.group(1)] = self.screen
            self.screen = m.group(1)
            if self.screen.startswith("Fight_"):
                self.result = self.screen
        m = re.search(r"screenTimeSpent (\w+)", line)
        if m and m.group(1) == self.screen:
            # A screen left: the one it opened over stands again until the log names another (a strip, an advert
            # or a popup closes into the screen under it without naming it).
            self.screen = self.before.get(self.screen, "")
        if "App state MENU -> GAME" in line:
            self.in_fight, self.foes, self.special = True, [], None
        elif "App state GAME -> MENU" in line:
            self.in_fight, self.foe, self.special = False, None, None
        if "PopupManager >> ActivatePopUp" in line:
            self.popups += 1
            self.popup = line.split("ActivatePopUp", 1)[1].strip()
        elif "PopupManager >> ClosePopUp" in line:
            self.popups = max(0, self.popups - 1)
        m = ADVERT.search(line)
        if m:
            self.advert = (int(m.group(1)), int(m.group(2)))
            return
        if "Advert closed" in line:
            self.advert = None
            return
        m = SPECIAL.search(line)
        if m:
            self.special = (int(m.group(1)), int(m.group(2)))
            return
        m = FOES.search(line)
        if m:
            foes = [(int(f.group(1)), int(f.group(2)), f.group(3), f.group(4)) for f in FOE.finditer(m.group(1))]
            a = self.ask
            # A fight lesson freezes the fight while it asks: foes that move again after the answer say it was taken.
            if a and a["kind"] == "fight" and a["answered"] and a.get("foes") is not None and foes != a["foes"]:
                self.ask = None
            self.foes, self.foes_at = foes, now
            return
        if "Lesson " in line:
            self.lesson_at = now
        m = ASK.search(line)
        if m:
            gesture, x, y, lesson, step = m.group(1), int(m.group(2)), int(m.group(3)), m.group(4), m.group(5)
            kind = "continue" if gesture == "Continue" else ("menu" if lesson else "fight")
            if kind == "fight":
                self.foe = (x, y)
                lesson, step = "fight lesson", gesture
            elif kind == "continue":
                step = "text"
            self.lesson, self.step = lesson, step
            # A text told over a hand's ask is read first; the hand's ask stands again after it.
            if kind == "continue" and self.ask and self.ask["kind"] != "continue":
                self.held = self.ask
            elif kind != "continue":
                self.held = None
            self.ask = dict(kind=kind, gesture=gesture, x=x, y=y, lesson=lesson, step=step, seen=now, answered=None, tries=0)
            self.said = None
            return
        m = ENDS.search(line)
        if m and self.ask and self.ask["lesson"] == m.group(1):
            self.ask, self.held = self.held, None
            return
        if "Lesson over in " in line:
            # A fight lesson ended; its last text may have been met before it asked anything.
            self.said = None
            if self.ask and self.ask["kind"] == "fight":
                self.ask = None
            return
        if "<color=lime>Tutorial_" in line:
            # A lesson's step reported: whatever it said has moved on.
            self.said = None
            if self.ask and self.ask["kind"] == "fight" and self.ask["answered"]:
                self.ask = None
            return
        m = SAYS.search(line)
        if m:
            self.said = (m.group(1), m.group(2), now)
            return
        m = HOLDINGS.search(line)
        if m:
            what = m.group(1).split(":")[0]
            key = (self.lesson, self.step, what)
            if key in self.grants and self.grants[key] != self.starts:
                self.fail("a grant given twice across a restart: %r, first in start %d, again in start %d (%s)"
                          % (what, self.grants[key], self.starts, line.strip()))
            self.grants.setdefault(key, self.starts)

    # ---- answers ----

    def answer(self, a):
        a["tries"] += 1
        a["answered"] = time.monotonic()
        a["foes"] = list(self.foes)
        x, y = a["x"], a["y"]
        g = a["gesture"]
        print("  %s step %s: %s at %d %d%s" % (a["lesson"], a["step"], g, x, y, "" if a["tries"] == 1 else " (again)"), flush=True)
        if g in ("TAP_DOUBLE", "DoubleTap"):
            double_click(x, y, 110 if a["tries"] == 1 else 50)
        elif g in ("SWIPE", "Swipe"):
            swipe(x, y)
        elif g == "GROUND":
            click(x, y)
        elif g == "Drag":
            drag(x, y, -260)
        else:
            click(x, y)

    def play_until(self, pattern, within, what, idle=None, every=0.7):
        """Answers every ask until a log line matches PATTERN; IDLE(road) plays between asks. Fails past WITHIN s."""
        want = re.compile(pattern)
        deadline = min(time.monotonic() + within, self.begin + self.WHOLE)
        last_idle = 0.0
        while time.monotonic() < deadline:
            for line in self.pump():
                if want.search(line):
                    return line
            if not self.game.alive():
                self.fail("the game exited before %s" % what)
            now = time.monotonic()
            a = self.ask
            if a:
                off = not (0 <= a["x"] < 1280 and 0 <= a["y"] < 720)
                if off and now - a["seen"] >= self.MOVES_ON:
                    self.fail("it asks at %d %d, outside the window, and puts its hand nowhere else" % (a["x"], a["y"]))
                elif off:
                    pass
                elif a["answered"] is None:
                    if now - a["seen"] >= self.SETTLE:
                        self.answer(a)
                elif now - a["answered"] >= self.MOVES_ON:
                    if a["tries"] >= self.TRIES:
                        self.fail("its asked point does not move it on: %s at %d %d answered %d times" % (a["gesture"], a["x"], a["y"], a["tries"]))
                    if a["kind"] == "menu" and a["tries"] == 1:
                        # A popup (an offer) may have opened over the lesson and taken the tap: a player closes it
                        # first. Noted: a popup over a lesson's asked point is a fault to mend.
                        shot(self.folder, "covered-%d" % len(self.covered))
                        self.covered.append("%s step %s (start %d)" % (a["lesson"], a["step"], self.starts))
                        print("  the ask did not move on: Escape, then again (a popup over the lesson?)", flush=True)
                        xdo("key", "Escape")
                        time.sleep(1.0)
                    self.answer(a)
            elif self.said and now - self.said[2] >= self.SILENT:
                self.lesson = self.said[1]
                self.fail("the lesson shows with no asked point: it said %s and asked nothing for %.0f s" % (self.said[0], self.SILENT))
            if (not a or a["answered"]) and idle and now - last_idle >= every:
                last_idle = now
                idle(self)
            time.sleep(0.1)
        self.fail("%s not reached within %d s" % (what, within))


def fight_taps(road):
    """Between a fight's lessons, and in the fights no lesson teaches, the player fells the foes with his own blows,
    reading their rims as the log gives them: a downed foe is finished (double tap), a charge, lunge or dash is
    swiped, a fast blow countered with a tap, else the foe nearest the middle is tapped, no quicker than the lesson
    fights' hints allow (a third tap on one foe within 2 s calls the hint to slow down); a special ready is pressed
    and loosed on the foe nearest the middle. Before the fight the pre-fight screen's FIGHT and the story lines are
    tapped; after it the results' Next."""
    if os.environ.get("ROAD_SHOTS"):
        shot(road.folder, "fight-%d" % int(time.monotonic() - road.begin))
    now = time.monotonic()
    if road.advert:
        # An advert over the window (after the results, over the next fight's screen): its close, once its time
        # is up.
        if now - road.tapped.get("advert", 0.0) >= 2.0:
            road.tapped["advert"] = now
            click(*road.advert)
        return
    if not road.in_fight:
        return
    # An advert closed names no screen: the results or the defeat under it are shown again.
    screen = road.result if road.screen == "Watch_Ads" else road.screen
    if screen.startswith(("Pop_Up_Revive", "Pop_Up_Heal")):
        # The heal and revive popup over the defeat, its lesson done (the fighter revived): its Back, and the
        # defeat shows again (it names no screen on its return).
        if not road.ask and now - road.lesson_at >= 2.0 and now - road.tapped.get("heal back", 0.0) >= 3.0:
            road.tapped["heal back"] = now
            click(*HEAL_BACK)
            road.screen = road.result
        return
    if screen.startswith("Fight_Victory"):
        # The results' green Next, bottom right; first the close button of an advert the results may show over
        # them (top right, where the results themselves have nothing to tap).
        if now - road.tapped.get("next", 0.0) >= 2.0:
            road.tapped["next"] = now
            click(984, 184)
            time.sleep(0.5)
            click(933, 626)
        return
    if screen.startswith("Fight_Defeat"):
        # A story fight lost: Retry, as a player would, a few times at most (each costs its energy).
        if not road.story:
            road.fail("a fight was lost (%s): the road plays no revive" % screen)
        if road.ask or now - road.lesson_at < 6.0:
            # The revive lesson leads here (the revive, then its popup's use): Retry waits until it is done.
            return
        if now - road.tapped.get("retry", 0.0) >= 3.0:
            if road.tapped.get("retry", 0.0) < road.foes_at:
                road.defeats += 1
                print("  a story fight lost (%d): Retry" % road.defeats, flush=True)
                if road.defeats > 4:
                    road.fail("story fights lost %d times" % road.defeats)
            road.tapped["retry"] = now
            click(*DEFEAT_RETRY)
        return
    seen = [f for f in road.foes if 0 <= f[0] < 1280 and 0 <= f[1] < 720] if now - road.foes_at <= 1.5 else []
    if not seen:
        # No foe stands: the pre-fight screen's FIGHT, then the story lines, which close on a tap anywhere; FIGHT's
        # place is inside the lines' box, clear of the pre-fight screen's Menu (a tap there leaves the fight).
        # While a lesson of the pre-fight screen talks, its own asks lead.
        if now - road.tapped.get("line", 0.0) >= 1.2 and now - road.lesson_at >= 3.0:
            road.tapped["line"] = now
            click(1013, 626)
        return
    def rank(f):
        x, y, state, attack = f
        if state == "GROUND":
            return 0
        if state == "ATTACK" and attack in ("CHARGE", "LUNGE", "DASH", "FAST", "STEALTH", "RANGED"):
            return 1
        return 2 + abs(x - 640) + abs(y - 400)
    x, y, state, attack = min(seen, key=rank)
    if road.special and not road.ask and now - road.tapped.get("foe", 0.0) >= 0.5:
        # The special's button, then the foe: its press selects it, the next touch looses it there.
        sx, sy = road.special
        road.special = None
        road.tapped["foe"] = now
        click(sx, sy)
        time.sleep(0.3)
        cx, cy, _, _ = min(seen, key=lambda f: abs(f[0] - 640) + abs(f[1] - 400))
        click(cx, cy)
        return
    # The lesson fights call a hint at quick taps on one foe; the story's own fights take them as they come.
    gap = 0.5 if state == "GROUND" else (0.45 if road.story else 1.05)
    if now - road.tapped.get("foe", 0.0) < gap:
        return
    road.tapped["foe"] = now
    if state == "GROUND":
        double_click(x, y)
    elif state == "ATTACK" and attack in ("CHARGE", "LUNGE", "DASH"):
        swipe(x, y)
    else:
        click(x, y)


def dialogue_taps(road):
    """A fight's story lines close on a tap anywhere."""
    if road.in_fight and not road.ask:
        click(640, 600)


# Where the menu's own buttons stand in the 1280x720 window, for the road no lesson guides.
HOME_CONTINUE = (287, 626)       # HOME: Continue, to the campaign of the story last played
CAMPAIGN_TAB = (310, 110)        # the map's Campaign tab (beside Scouting and Events)
FIRST_FLAG = (259, 285)          # the map: the first territory's flag (where the upgrade lesson points at it)
MISSION_ENTER = (1187, 527)      # the territory's story: the mission's Enter (where the upgrade lesson points)
QUIT_NO = (786, 493)             # "Leave the war?": No
SQUAD_FIGHT = (1109, 613)        # the story squad: FIGHT
DEFEAT_RETRY = (880, 613)        # the defeat screen: Retry
HEAL_BACK = (373, 573)           # the heal and revive popup: Back
NAV_HOME = (73, 106)             # the navigation bar's HOME
INFO_CLOSE = (1093, 100)         # the territory information's close button
HEADER_BACK = (40, 37)           # the header's back, where the bar is not shown (the loot)
NAV_STORY = (73, 243)            # the navigation bar's campaign (where the upgrade lesson points at it)
STORY_SCREENS = ("Home", "Campaign", "Campaign_Node_Select", "Squad_Story", "Squad")


def screen_taps(road):
    """Menu screens no lesson guides: the returning start's "Touch to start" and the reward strips' "Tap to collect"
    take a tap at the middle of their lower half; past the lessons' end the player goes on with the story from HOME
    (Continue), the map (the first territory's flag), its story (the next mission's Enter) and the squad (its
    FIGHT), as a player would."""
    if road.in_fight or road.advert:
        return fight_taps(road)
    now = time.monotonic()
    # A strip shown while its screen's name has moved on, or one more strip behind the first: tapped too when the
    # lessons have been quiet for a while (the spot is the screens' lower middle, where no control stands).
    quiet = not road.ask and now - road.lesson_at >= 6.0
    if road.screen == "Pop_Up_Quit":
        # The back key's "Leave the war?" on the map: the player stays.
        if now - road.tapped.get("quit", 0.0) >= 2.0:
            road.tapped["quit"] = now
            click(*QUIT_NO)
            road.screen = road.under
        return
    if road.popups and not road.ask and (road.story or quiet):
        # A popup no lesson asks about (the rating, an offer at a new level): the back key closes it; a tap on it
        # would buy or rate (a strip's tap on an offer's buy button once led to the store).
        if now - road.tapped.get("popup", 0.0) >= 2.0:
            road.tapped["popup"] = now
            if road.popup == "PanelCustomYesNo":
                # A question: its green button on the right goes on ("Fight anyway?": Continue; "Leave the
                # war?": No).
                click(*QUIT_NO)
            else:
                xdo("key", "Escape")
        return
    # Lessons quiet for long, no popup standing (an offer that took the player to the store, say, left the story
    # screen before its lesson came): a player goes on with the story, where the lesson waits.
    lost = road.wander and not road.ask and now - road.lesson_at >= 20.0 and not road.popups
    if quiet and (road.story or lost) and now - road.tapped.get("story", 0.0) >= 3.0:
        # A popup's screen name outlives some popups (the heal pack's): quiet, the screen under it is the one shown.
        screen = road.under if road.screen.startswith("Pop_Up") else road.screen
        if screen == "Watch_Ads":
            # An advert named in the menu and gone without naming the screen again: the one it opened over, the
            # last screen the log named that is neither a popup nor an advert.
            screen = road.menu
        button = {"Home": HOME_CONTINUE, "Campaign": FIRST_FLAG, "Campaign_Node_Select": MISSION_ENTER,
                  "Squad_Story": SQUAD_FIGHT, "Squad": SQUAD_FIGHT, "Loot": HEADER_BACK, "Loot_Open": HEADER_BACK}.get(screen)
        if screen == "Squad" and road.named != "Squad_Story":
            # A squad the story's Enter did not open (the story's squad names itself first): the flag's tap landed on
            # another territory while the map still moved to the first. Its back leads to the map again.
            button = HEADER_BACK
        elif screen == "Squad_Scouting" and road.named == "Squad":
            # That squad's back: the map again, which names itself so.
            button = FIRST_FLAG
        if not button and screen not in ("Intro", "Reward_Strip", "Loading", "Spalsh", "Eula", ""):
            # A screen the story does not go through (the store, an advert's end): the bar's campaign. (The bar's
            # top button goes back, which from the store is the loot, whose back is the store again.)
            button = NAV_STORY
        if button == FIRST_FLAG:
            # The bar's campaign opens the tab last shown, after the scouting lessons the scouting routes (whose
            # map the flag's place lands on too): the campaign's tab first.
            click(*CAMPAIGN_TAB)
            time.sleep(2.5)
        if button:
            road.tapped["story"] = now
            if road.tapped.get("said") != (screen, button):
                road.tapped["said"] = (screen, button)
                print("  story: %s, tap at %d %d" % (screen or "no screen", button[0], button[1]), flush=True)
            click(*button)
            return
    # Not over a popup: at that spot an offer has its buy button.
    if (road.screen in ("Intro", "Reward_Strip") or (quiet and not road.popups)) and now - road.tapped.get("strip", 0.0) >= 3.0:
        road.tapped["strip"] = now
        click(640, 560)
    # A popup no lesson asks about (the rating, an offer) holds the menu: Escape closes it, as the back key does;
    # past the lessons popups are closed as they come, and on the story's own screens the key would leave them
    # (on HOME and the map: "Leave the war?").
    if road.story:
        return
    # On HOME and the map the key asks "Leave the war?": nothing there to close.
    if road.screen in ("Home", "Campaign") and not road.popups:
        return
    if not road.ask and now - road.lesson_at >= 12.0 and now - road.tapped.get("escape", 0.0) >= 6.0:
        road.tapped["escape"] = now
        xdo("key", "Escape")


def lessons_free(road, seconds):
    """HOME with no lesson: nothing asked, said or granted for SECONDS after the start's screens are tapped away."""
    road.play_until(r"INTRO_TOUCH first frame|screenJourney Home", 120, "the returning start's first screen")
    quiet_from = time.monotonic()
    road.wander = False
    while time.monotonic() - quiet_from < seconds:
        for line in road.pump():
            if "Lesson asks" in line or "Lesson says" in line or HOLDINGS.search(line):
                road.fail("HOME is not free of lessons after the restart at the end: %s" % line.strip())
        screen_taps(road)
        time.sleep(1.0)


def main():
    exe, folder = sys.argv[1], sys.argv[2]
    # --until upgrade: stop once the upgrade lesson's last ask is taken; --until scouting: once the scouting
    # lessons after mission 3 are done. --resume: DIR already holds a profile past
    # the upgrade lesson (a copy of an earlier road's data); the road goes on from there (for work on the road's end).
    until = sys.argv[sys.argv.index("--until") + 1] if "--until" in sys.argv else ""
    resume = "--resume" in sys.argv
    os.makedirs(folder, exist_ok=True)
    road = Road(exe, folder)
    road.start()
    try:
        if not resume:
            road.play_until(r"EULA first frame", 90, "the licence")
            time.sleep(1)
            click(640, 573)
            road.play_until(r"tutorial fight requested", 15, "the first lesson fight after Accept")
            road.play_until(r"Lesson asks", 90, "the first fight lesson", idle=dialogue_taps, every=1.0)
            road.play_until(r"Tutorial_Fight_End", 300, "the end of the first lesson fight", idle=fight_taps, every=0.3)
            road.play_until(r"Tutorial_Fight_End", 400, "the end of the second lesson fight", idle=fight_taps, every=0.3)
            # The story lesson, its fights, the star chest and the loot lesson, up to the upgrade lesson's first ask.
            road.play_until(r"Lesson asks \w+ at .* in DelayedMenuTutorialStory,", 180, "the story lesson", idle=screen_taps, every=1.5)
            road.play_until(r"Lesson asks \w+ at .* in DelayedMenuTutorialUpgrade,", 1500, "the upgrade lesson", idle=screen_taps, every=0.3)
            road.restart("in the middle of the menu lessons, between the star chest and the upgrade")
            road.play_until(r"Lesson ask ends in DelayedMenuTutorialUpgrade, step 7", 900, "the end of the upgrade lesson", idle=screen_taps, every=0.3)
            if until == "upgrade":
                print("the road passed to the end of the upgrade lesson in %.0f s" % (time.monotonic() - road.begin))
                return 0
        if until == "scouting":
            # Mission 3's fights, no lesson's, then the scouting lessons that level 3 opens.
            road.story = True
            road.play_until(r"Lesson ask ends in DelayedMenuTutorialScouting2, step 3", 1500, "the end of the scouting lessons", idle=screen_taps, every=0.3)
            print("the road passed to the end of the scouting lessons in %.0f s" % (time.monotonic() - road.begin))
            return 0
        # Past the upgrade no lesson leads into the fights: the player goes on with the story (mission 3 and the
        # territory's later missions, a node a computer faction took back played again) until the scouting lessons
        # and the first territory held whole, whose lesson the map starts once it has shown the capture.
        road.story = True
        road.play_until(r"Lesson ask ends in DelayedMenuTutorialTerritoryControled, step 2", 2400, "the end of the territory lesson", idle=screen_taps, every=0.3)
        # The first attack is shown the next time the map opens: the territory's information closed, HOME, the map.
        # (Opened by the lesson, the information keeps the lesson's refusal of the back key: its close button.)
        road.story = False
        time.sleep(2.0)
        click(*INFO_CLOSE)
        road.play_until(r"PopupManager >> ClosePopUp", 20, "the territory's information closed")
        time.sleep(1.0)
        click(*NAV_HOME)
        road.play_until(r"screenJourney Home", 30, "HOME after the territory lesson")
        time.sleep(1.5)
        click(*NAV_STORY)
        road.play_until(r"Lesson ask ends in DelayedMenuTutorialAIAttack, Continue", 120, "the end of the first-attack lesson")
        road.restart("at the end")
        lessons_free(road, 40)
        # A lesson that waits for the map (the first attack's, its step lost in a close) shows only there.
        click(*NAV_STORY)
        road.play_until(r"screenJourney (Campaign|Scouting) ", 30, "the map after the restart")
        quiet_from = time.monotonic()
        while time.monotonic() - quiet_from < 15:
            for line in road.pump():
                if "Lesson asks" in line or "Lesson says" in line or HOLDINGS.search(line):
                    road.fail("the map is not free of lessons after the restart at the end: %s" % line.strip())
            time.sleep(0.5)
    except RoadFailed as e:
        print("the road failed: %s" % e, flush=True)
        return 1
    finally:
        road.game.quit()
    print("the road passed in %.0f s" % (time.monotonic() - road.begin))
    if road.covered:
        print("asks taken only after Escape closed what covered them: %s" % "; ".join(road.covered))
    return 0


if __name__ == "__main__":
    sys.exit(main())
