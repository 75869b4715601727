/*
 * Draws the moderation console and turns button presses into changes on the KX_Hacker passed in,
 * keeping nothing between passes itself. Draw puts up the common header and then, unless h.bIsBusy
 * is set, the view that matches h.State. A view asks for work either by assigning h.State, as with
 * GetProfile, LockProfile or ClearScores, or by calling the console directly, as with
 * ConfigureServer, ClearScore and LockProfile. The text builders ProfileLine, LeagueText and
 * RecordText only format what the console already holds.
 */
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using eState = Qorvanguard.Game.Tools.KX_Hacker.eState;

namespace Qorvanguard.Game.Tools;

/// <summary>
/// The moderation console's screen, drawn each GUI pass from the console's fields: the red error line, the server
/// line, the player's name, then the view of the state. Names typed or read from the backend are drawn with their
/// markup escaped.
/// </summary>
public static class HackerScreen
{
    static readonly Color Grey = new(128, 128, 128);

    public static void Draw(KX_Hacker h, DrawList draw)
    {
        ImmediateGui.Begin(draw);
        if (h.errorStr.Length > 0) ImmediateGui.Label(h.errorRect, "<b><color=red>" + ImmediateGui.EscapeMarkup(h.errorStr) + "</color></b>");
        ImmediateGui.BeginArea(h.areaRect);
        ImmediateGui.Label(h.serverInfo);
        // The comparison leans on the enum's order: the name shows in states valued above
        // Initialize, so a new state's position decides whether it gets this line.
        if (h.State > eState.Initialize) ImmediateGui.Label("\n<color=orange>" + ImmediateGui.EscapeMarkup(h.hackerUserName) + "</color>");
        ImmediateGui.Space(40);
        // With no view drawn while busy, there is no button on the screen to start a second
        // request.
        if (h.bIsBusy) ImmediateGui.Label("<color=lime>Please Wait....</color>");
        else
        {
            // States that stand for work, such as GetProfile, have no case and show the header
            // alone.
            switch (h.State)
            {
                case eState.None: None(h); break;
                case eState.Initialize: Initialize(h); break;
                case eState.Home: Home(h); break;
                case eState.DisplayRecords: Records(h); break;
            }
        }
        ImmediateGui.EndArea();
    }

    static void None(KX_Hacker h)
    {
        // A missing server URL brings up the message just as a missing id or key does.
        if (h.app_id.Length == 0 || h.secret_key.Length == 0 || h.sandbox_url.Length == 0 || h.production_url.Length == 0)
            ImmediateGui.Label("Provide app_id and secret_key in file at path\n" + ImmediateGui.EscapeMarkup(h.ConfigFilePath));
    }

    /// <summary>
    /// False for both environments when there is no manager or it is destroyed, so neither button
    /// in Initialize is yellow until a server has been configured.
    /// </summary>
    static bool ManagerIs(KX_Hacker h, ENVIRONMENT env) => h.NB is { IsDestroyed: false } nb && nb.env == env;

    /// <summary>
    /// Reads SANDBOX whenever there is no live production manager, even with no manager at all;
    /// Initialize calls it only after checking for a live one.
    /// </summary>
    static string EnvironmentName(KX_Hacker h) => ManagerIs(h, ENVIRONMENT.PRODUCTION) ? "PRODUCTION" : "SANDBOX";

    static void Initialize(KX_Hacker h)
    {
        if (ImmediateGui.Button("\n<color=" + (ManagerIs(h, ENVIRONMENT.SANDBOX) ? "yellow" : "white") + ">SANDBOX</color>\n"))
        {
            // The choice is stored before ConfigureServer runs, the order Relock keeps too, so
            // that whatever reads bSandbox from here on sees the new value.
            h.bSandbox = true;
            h.ConfigureServer();
            h.serverInfo = h.ServerLine("blue");
        }
        ImmediateGui.Space(15);
        if (ImmediateGui.Button("\n<color=" + (ManagerIs(h, ENVIRONMENT.PRODUCTION) ? "yellow" : "white") + ">PRODUCTION</color>\n"))
        {
            h.bSandbox = false;
            h.ConfigureServer();
            h.serverInfo = h.ServerLine("magenta");
        }
        // The records can be opened before a server is chosen, since Relock configures the server
        // from the record itself.
        if (h.records is { Count: > 0 })
        {
            ImmediateGui.Space(15);
            if (ImmediateGui.Button("\n<color=lime>RECORDS</color>\n")) h.State = eState.DisplayRecords;
        }
        // The name field and all below it need a live manager, so an environment has to be picked
        // first.
        if (h.NB is not { IsDestroyed: false }) return;
        ImmediateGui.Space(40);
        ImmediateGui.Label("Enter Hacker <color=yellow>UserName</color>\t" + EnvironmentName(h));
        ImmediateGui.Space(20);
        var typed = ImmediateGui.TextField(h.hackerUserName, "hackerUserName");
        // bProfileLocked belongs to the name it was found for. Without this reset an edited name
        // would still be offered the UN LOCK button below.
        if (typed != h.hackerUserName)
        {
            h.hackerUserName = typed;
            h.bProfileLocked = false;
        }
        ImmediateGui.Space(40);
        if (h.hackerUserName.Length > 0 && ImmediateGui.Button("\n<b><color=green>GET DETAILS</color></b>\n")) h.State = eState.GetProfile;
        if (h.hacker != null)
        {
            ImmediateGui.Space(40);
            LockButton(h, h.hacker.userName ?? "");
            // A locked profile gets its unlock button but no score line.
            if (h.hacker.bLocked) return;
            ImmediateGui.Space(20);
            ImmediateGui.Label(ProfileLine(h.hacker.profileScores));
            ImmediateGui.Space(20);
        }
        else if (h.bProfileLocked && h.hackerUserName.Length > 0)
        {
            // No profile is loaded here, only the flag that it is locked, so the button carries
            // the typed name instead of a profile's.
            ImmediateGui.Space(40);
            if (ImmediateGui.Button("\n<color=orange>UN LOCK</color>\t<color=yellow>" + ImmediateGui.EscapeMarkup(h.hackerUserName) + "</color>\n"))
                h.State = eState.UnLockProfile;
        }
    }

    /// <summary>
    /// With no profile loaded the button reads LOCK. A press only sets the state; no request is
    /// sent from here.
    /// </summary>
    static void LockButton(KX_Hacker h, string name)
    {
        bool locked = h.hacker?.bLocked == true;
        if (ImmediateGui.Button("\n<color=orange>" + (locked ? "UN LOCK" : "LOCK") + "</color>\t<color=yellow>" + ImmediateGui.EscapeMarkup(name) + "</color>\n"))
            h.State = locked ? eState.UnLockProfile : eState.LockProfile;
    }

    /// <summary>
    /// A null argument is replaced by a new KX_ProfileScores, so the line has its fifteen fields
    /// either way. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public static string ProfileLine(KX_ProfileScores? s)
    {
        s ??= new KX_ProfileScores();
        string D(double v) => v.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture,
            "level {0} rank {1} xp {2} hp {3} rp {4} x1 {5} x2 {6}  x3 {7}  x4 {8}  x5 {9}  x6 {10}  x7 {11}  x8 {12}  x9 {13}  x10 {14}",
            s.level, s.rank, D(s.xp), D(s.hp), D(s.rp), D(s.x1), D(s.x2), D(s.x3), D(s.x4), D(s.x5), D(s.x6), D(s.x7), D(s.x8), D(s.x9), D(s.x10));
    }

    /// <summary>A league's lines: one per board with an own entry that shows play.</summary>
    public static string LeagueText(KX_League league)
    {
        var sb = new StringBuilder();
        foreach (var lb in league.leaderboardConfigs ?? [])
        {
            // gameScores is filled when a board's answer arrives, so a board without one is left
            // out, as is one whose own entry is missing or shows no play. If no board is left the
            // text is empty and Home draws no button for the league.
            if (lb.gameScores == null || lb.you is not { DidPlayed: true } you) continue;
            sb.Append(string.Format(CultureInfo.InvariantCulture, "\nName {0}\t id {1}\t lbId {2}\t\t score <color=yellow>{3}</color>\t rank <color=yellow>{4}</color>\n",
                ImmediateGui.EscapeMarkup(league.name), league.id, ImmediateGui.EscapeMarkup(lb.id), you.score, you.rank));
        }
        return sb.ToString();
    }

    /// <summary>A league counts as done once one of its boards has a record and an own score of 0 or less.</summary>
    public static bool IsDone(KX_Hacker h, KX_League league) =>
        (league.leaderboardConfigs ?? []).Any(lb => h.records?.GetRecord(lb.id) != null && lb.you is { } y && y.score <= 0);

    static void Home(KX_Hacker h)
    {
        // Leaving here, before BeginScrollView, keeps the begin and end calls paired and stops the
        // old view from drawing on after the state has changed.
        if (ImmediateGui.Button("<b><color=cyan>BACK</color></b>")) { h.State = eState.Initialize; return; }
        ImmediateGui.Space(20);
        if (ImmediateGui.Button("\n<color=lime>SELECT ALL</color>\n")) { h.State = eState.ClearScores; return; }
        ImmediateGui.Space(20);
        if (h.hacker != null) LockButton(h, h.hackerUserName);
        ImmediateGui.Space(30);
        ImmediateGui.BeginScrollView(ref h.scrollPos, "home");
        // The loop runs over a copy, so a change to leaguePlayed during ClearScore cannot break
        // the enumeration.
        foreach (var league in h.leaguePlayed.ToList())
        {
            var text = LeagueText(league);
            bool done = IsDone(h, league);
            ImmediateGui.Tint = done ? Grey : Color.White;
            ImmediateGui.Space(20);
            // The order of the tests matters: the button is drawn whenever there is text, and done
            // is asked only after a press. A finished league thus stays visible in grey and
            // ignores clicks.
            if (text.Length > 0 && ImmediateGui.Button(text) && !done) h.ClearScore(league);
        }
        // Tint keeps its last value, so it is put back to white or a grey last league would colour
        // what is drawn next.
        ImmediateGui.Tint = Color.White;
        ImmediateGui.EndScrollView();
    }

    /// <summary>
    /// Blue and magenta match the colours Initialize passes to ServerLine for the same two
    /// environments.
    /// </summary>
    public static string RecordText(KX_HackerRecord r) => string.Format(CultureInfo.InvariantCulture,
        "\nUserName <color=yellow>{0}</color>\t{1}\tLeague Name {2}\tLeague ID {3} \tDate {4}\tENV <color={5}>{6}</color>\n",
        ImmediateGui.EscapeMarkup(r.userName), r.bLocked ? "<color=orange>LOCKED</color>" : "", ImmediateGui.EscapeMarkup(r.leagueName),
        ImmediateGui.EscapeMarkup(r.leagueId), ImmediateGui.EscapeMarkup(r.date), r.bSandbox ? "blue" : "magenta", r.bSandbox ? "SANDBOX" : "PRODUCTION");

    static void Records(KX_Hacker h)
    {
        if (ImmediateGui.Button("<b><color=cyan>BACK</color></b>")) { h.State = eState.Initialize; return; }
        ImmediateGui.Space(20);
        ImmediateGui.BeginScrollView(ref h.scrollPos, "records");
        // A copy again, because Relock is called from inside the loop; a null record list is drawn
        // as an empty one.
        foreach (var r in (h.records?.records ?? []).ToList())
        {
            ImmediateGui.Tint = Color.White;
            // The result is not used: the record is drawn as a button, but pressing it does
            // nothing.
            ImmediateGui.Button(RecordText(r));
            ImmediateGui.BeginHorizontal();
            // Grey marks the state the record is already in. It does not disable the button: a
            // press on a grey LOCK still calls Relock.
            ImmediateGui.Tint = r.bLocked ? Grey : Color.White;
            if (ImmediateGui.Button("LOCK")) Relock(h, r, true);
            ImmediateGui.Space(5);
            ImmediateGui.Tint = r.bLocked ? Color.White : Grey;
            if (ImmediateGui.Button("UN LOCK")) Relock(h, r, false);
            ImmediateGui.EndHorizontal();
            ImmediateGui.Space(30);
        }
        ImmediateGui.Tint = Color.White;
        ImmediateGui.EndScrollView();
    }

    /// <summary>
    /// A record may come from the environment that is not selected now, so the console is switched
    /// to the record's own server before the lock or unlock is sent. The switch stays in force
    /// afterwards.
    /// </summary>
    static void Relock(KX_Hacker h, KX_HackerRecord r, bool bLock)
    {
        h.bSandbox = r.bSandbox;
        h.ConfigureServer();
        h.LockProfile(bLock, r.userName);
    }
}
