/*
 * Checks how AndroidPermissionUtil asks for permissions and hands the answers back. Requests go
 * out through a Java bridge, and answers return as text messages to a named game object, which
 * passes them to static callbacks and then goes away. After KXAndroidNativeManager.Initilize the
 * desktop bridge answers, and frames must be run before its replies arrive. Tests that need exact
 * calls or odd answers install a ScriptedJavaBridge instead, or send the message to the receiver
 * themselves. The callbacks and the instance are static, so a test sets the ones it relies on
 * first.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Permissions;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class AndroidPermissionUtilTests : PlatformTest
{
    /// <summary>
    /// Looked up by name at each use, so it turns null once the object has been destroyed.
    /// </summary>
    static GameObject? Receiver => GameObject.Find(AndroidPermissionUtil.GAME_OBJECT_NAME);

    /// <summary>
    /// Puts a scripted bridge in place of the current one. Answers maps a Java method's name to its
    /// reply, and Calls keeps what was sent; in the argument lists the permission comes at index 1.
    /// </summary>
    ScriptedJavaBridge Scripted()
    {
        var bridge = new ScriptedJavaBridge();
        AndroidNativeManager.SetInstance(bridge);
        return bridge;
    }

    /// <summary>
    /// The quick path: when all is granted and someone is listening, the answer comes inside the
    /// call itself and no receiver is created.
    /// </summary>
    [Fact]
    public void With_everything_granted_and_a_callback_the_start_fires_at_once_without_an_object()
    {
        KXAndroidNativeManager.Initilize();
        var answers = new List<bool>();
        AndroidPermissionUtil.onAllRequiredPermissionGrantedCallback = answers.Add;
        AndroidPermissionUtil.AskAndroidPermissionsOnStart();
        Assert.Equal([true], answers);
        Assert.Null(Receiver);
        Assert.Null(AndroidPermissionUtil.instance);
    }

    /// <summary>
    /// Without a callback the quick path is not taken, although everything is granted. The receiver
    /// is created, gets the answer, logs that nobody listens, and still has to clean up.
    /// </summary>
    [Fact]
    public void Without_a_callback_the_flow_starts_and_its_answer_removes_the_receiver()
    {
        KXAndroidNativeManager.Initilize();
        using var log = EngineLog.Capture();
        AndroidPermissionUtil.AskAndroidPermissionsOnStart();
        Assert.NotNull(Receiver);
        // Waits for both, since the static instance and the object in the scene are cleared
        // separately.
        RunUntil(() => Receiver is null && AndroidPermissionUtil.instance is null, 10, "the all-required answer");
        Assert.True(log.Contains("AndroidPermissionUtil.OnAllRequiredPermissionGrantedCallback()->>Called"));
        Assert.True(log.Contains("PluginsManager.OnAllRequiredPermissionGrantedCallback()->>callback is null"));
    }

    [Fact]
    public void A_refusing_check_starts_the_flow_which_answers_the_callback_next_frame()
    {
        KXAndroidNativeManager.Initilize();
        // Overrides one answer of the desktop bridge, so that the start-up check fails and the
        // full flow runs.
        DesktopJavaBridge.Register(DesktopJavaBridge.CLASS_PERMISSION_MANAGER, "isAllRequiredPermissionsGranted", _ => false);
        var answers = new List<bool>();
        AndroidPermissionUtil.onAllRequiredPermissionGrantedCallback = answers.Add;
        AndroidPermissionUtil.AskAndroidPermissionsOnStart();
        // The answer must not come inside the call: it arrives as a message while frames run.
        Assert.Empty(answers);
        RunUntil(() => answers.Count > 0, 10, "the start-up callback");
        Assert.Equal([true], answers);
        // Destruction takes effect after the callback has run, so one more frame passes before the
        // object is looked for.
        Host.Step(1f / 30f);
        Assert.Null(Receiver);
    }

    /// <summary>
    /// The comparison respects case, and any other text is still an answer: the callback hears
    /// false and is not left waiting.
    /// </summary>
    [Theory]
    [InlineData("StartGameFromAndroid", true)]
    [InlineData("startgamefromandroid", false)]
    [InlineData("STARTGAMEFROMANDROID", false)]
    [InlineData("Denied", false)]
    [InlineData("", false)]
    public void Only_the_exact_start_text_grants(string message, bool expected)
    {
        var answers = new List<bool>();
        AndroidPermissionUtil.onAllRequiredPermissionGrantedCallback = answers.Add;
        AndroidPermissionUtil.Initialize();
        // Calls the method by name, the way an answer from Java arrives.
        Receiver!.SendMessage(nameof(AndroidPermissionUtil.OnAllRequiredPermissionGrantedCallback), message);
        Assert.Equal([expected], answers);
        // The instance is cleared at once, while the object may still be found until its
        // destruction takes effect; hence the null check on the next message.
        Assert.Null(AndroidPermissionUtil.instance);
        // A second answer before the object is gone is not delivered.
        Receiver?.SendMessage(nameof(AndroidPermissionUtil.OnAllRequiredPermissionGrantedCallback), "StartGameFromAndroid");
        Assert.Single(answers);
    }

    [Fact]
    public void Optional_permissions_already_granted_call_back_true_and_ask_nothing()
    {
        var bridge = Scripted();
        bridge.Answers["isPermissionGranted"] = _ => true;
        // Scripted even though it should not be called, so that the zero count below means the
        // request was left out.
        bridge.Answers["askOnlyOptionalPermissions"] = _ => null;
        var answers = new List<bool>();
        AndroidPermissionUtil.onAllRequiredPermissionGrantedCallback = answers.Add;
        AndroidPermissionUtil.AskOnlyOptionalPermissions([AndroidPermissionUtil.PERMISSION_CAMERA, AndroidPermissionUtil.PERMISSION_RECORD_AUDIO]);
        Assert.Equal([true], answers);
        Assert.Equal(0, bridge.CountOf("askOnlyOptionalPermissions"));
        Assert.Null(Receiver);
    }

    [Fact]
    public void Optional_permissions_left_to_ask_go_to_java_as_a_json_list()
    {
        var bridge = Scripted();
        // Only the camera counts as granted. It is filtered out, and the microphone alone is left
        // to ask for.
        bridge.Answers["isPermissionGranted"] = a => (string?)a[1] == AndroidPermissionUtil.PERMISSION_CAMERA;
        bridge.Answers["canAskForPermission"] = _ => true;
        bridge.Answers["askOnlyOptionalPermissions"] = _ => null;
        AndroidPermissionUtil.AskOnlyOptionalPermissions([AndroidPermissionUtil.PERMISSION_CAMERA, AndroidPermissionUtil.PERMISSION_RECORD_AUDIO]);
        var call = bridge.Calls.Single(c => c.Method == "askOnlyOptionalPermissions");
        Assert.Equal("[\"android.permission.RECORD_AUDIO\"]", call.Args[1]);
        Assert.Equal(true, call.Args[2]);
        // The receiver stays in the scene, because an answer from Java is still due.
        Assert.NotNull(Receiver);
    }

    /// <summary>
    /// Both null and an empty list reach Java as "", not as "[]".
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_empty_optional_list_is_sent_as_empty_text(bool empty)
    {
        var bridge = Scripted();
        bridge.Answers["askOnlyOptionalPermissions"] = _ => null;
        AndroidPermissionUtil.AskOnlyOptionalPermissions(empty ? [] : null);
        Assert.Equal("", bridge.Calls.Single(c => c.Method == "askOnlyOptionalPermissions").Args[1]);
    }

    [Fact]
    public void A_selective_request_answers_its_callback_with_the_granted_record()
    {
        KXAndroidNativeManager.Initilize();
        PermissionData[]? got = null;
        // Kept apart from the array, because the callback may also be given null, and waiting on
        // the array alone would then never end.
        bool called = false;
        AndroidPermissionUtil.RequestSelectiveAndroidPermission("Why", "Settings", AndroidPermissionUtil.PERMISSION_FINE_LOCATION, a => { called = true; got = a; });
        RunUntil(() => called, 10, "the selective answer");
        var record = Assert.Single(got!);
        Assert.Equal(AndroidPermissionUtil.PERMISSION_FINE_LOCATION, record.name);
        Assert.Equal("ACCESS_FINE_LOCATION", record.displayableName);
        Assert.True(AndroidPermissionUtil.IsPermissionGranted(record.name!));
        Host.Step(1f / 30f);
        Assert.Null(Receiver);
    }

    /// <summary>
    /// There is one static slot for the callback, so the second request overwrites the first, and
    /// the first caller hears nothing.
    /// </summary>
    [Fact]
    public void Two_selective_requests_before_an_answer_lose_the_first_callback()
    {
        KXAndroidNativeManager.Initilize();
        int first = 0, second = 0;
        AndroidPermissionUtil.RequestSelectiveAndroidPermission("", "", AndroidPermissionUtil.PERMISSION_CAMERA, _ => first++);
        AndroidPermissionUtil.RequestSelectiveAndroidPermission("", "", AndroidPermissionUtil.PERMISSION_RECORD_AUDIO, _ => second++);
        RunUntil(() => second > 0, 10, "the selective answer");
        // Three more frames let a late second answer show itself; the counts must stay at 0 and 1.
        Host.RunFrames(3);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"name\":\"x\"}")]
    [InlineData("")]
    public void An_unreadable_selective_answer_reaches_the_callback_as_none(string message)
    {
        bool called = false;
        // Starts as an empty array, so that the null asserted below must have come from the
        // callback.
        PermissionData[]? got = [];
        // Set directly, without a request, so the message sent below is the sole answer it can
        // get.
        AndroidPermissionUtil.selectivePermissionRequestCallback = a => { called = true; got = a; };
        AndroidPermissionUtil.Initialize();
        Receiver!.SendMessage(nameof(AndroidPermissionUtil.OnSelectivePermissionRequestCallback), message);
        Assert.True(called);
        Assert.Null(got);
    }

    /// <summary>
    /// Member names match in any case and unknown ones are ignored. A member left out, here
    /// hasAskedAlready, reads as false. ToString writes the rationale flag twice, under names that
    /// differ in the case of their first letter.
    /// </summary>
    [Fact]
    public void Selective_records_match_members_in_any_case()
    {
        var records = PermissionData.ParseArray("[{\"NAME\":\"p\",\"displayableName\":\"P\",\"isrequired\":true,\"CanShowRationalDialog\":true,\"extra\":1}]");
        var r = Assert.Single(records!);
        Assert.Equal("p", r.name);
        Assert.True(r.isRequired);
        Assert.True(r.CanShowRationalDialog);
        Assert.Equal("{\"displayableName\":\"P\",\"name\":\"p\",\"hasAskedAlready\":false,\"isRequired\":true,\"canShowRationalDialog\":true,\"CanShowRationalDialog\":true}", r.ToString());
    }

    /// <summary>
    /// A flag may be a JSON true or the text "TRUE" in any case, and other text such as "yes" reads
    /// as false. An array in place of an object still yields a record with nothing set; only empty
    /// text yields null.
    /// </summary>
    [Theory]
    [InlineData("{\"permission\":\"p\",\"isRationalAsked\":\"TRUE\",\"canShowRationalDialog\":\"false\",\"isExitClicked\":true}", "p", true, false, true)]
    [InlineData("{\"isRationalAsked\":\"yes\"}", null, false, false, false)]
    [InlineData("[1,2]", null, false, false, false)]
    public void Single_answers_read_their_flags_from_text(string json, string? permission, bool rational, bool canShow, bool exit)
    {
        var r = AndroidPermissionUtil.ParsePermissionData(json)!;
        Assert.Equal(permission, r.Permission);
        Assert.Equal(rational, r.isRationalAsked);
        Assert.Equal(canShow, r.CanShowRationalDialog);
        Assert.Equal(exit, r.isExitClicked);
        Assert.Null(AndroidPermissionUtil.ParsePermissionData(""));
    }

    /// <summary>
    /// The older way round: the caller names an object and a method, the answer is sent there, and
    /// that method must pass it on to InvokePermissioRequestCallback. That call runs the callback
    /// and clears usedOldMethod, which the request had set.
    /// </summary>
    [Fact]
    public void A_single_permission_request_is_answered_through_the_registered_receiver()
    {
        KXAndroidNativeManager.Initilize();
        // The object's name must equal the one registered below, since the answer finds its
        // receiver by name.
        var receiver = new GameObject("PushReceiver").AddComponent<SingleAnswerReceiver>();
        PermissionData? got = null;
        AndroidPermissionUtil.OnPermissionRequestCallback = r => got = r;
        AndroidPermissionUtil.SetInfoForPermissionCallback("PushReceiver", nameof(SingleAnswerReceiver.OnPermission));
        AndroidPermissionUtil.RequestPermissionForAndroid(AndroidPermissionUtil.PERMISSION_PUSH_NOTIFICATION, "why", "yes", "no", "later");
        Assert.True(AndroidPermissionUtil.usedOldMethod);
        RunUntil(() => got is not null, 10, "the single-permission answer");
        Assert.Equal(AndroidPermissionUtil.PERMISSION_PUSH_NOTIFICATION, got!.Permission);
        Assert.False(AndroidPermissionUtil.usedOldMethod);
        Assert.Equal(1, receiver.Count);
    }

    /// <summary>
    /// Plays the part of a game object that takes the raw JSON answer and forwards it, counting how
    /// often it was called.
    /// </summary>
    sealed class SingleAnswerReceiver : GameBehaviour
    {
        public int Count;
        public void OnPermission(string json) { Count++; AndroidPermissionUtil.InvokePermissioRequestCallback(json); }
    }

    /// <summary>
    /// With usedOldMethod set and the permission granted, an answer whose canShowRationalDialog is
    /// true is swallowed and the flag stays set. The same answer with false goes through and clears
    /// the flag.
    /// </summary>
    [Fact]
    public void A_pending_rationale_drops_an_answer_for_a_granted_permission_that_may_show_the_dialog()
    {
        var bridge = Scripted();
        bridge.Answers["isPermissionGranted"] = _ => true;
        int calls = 0;
        AndroidPermissionUtil.OnPermissionRequestCallback = _ => calls++;
        AndroidPermissionUtil.usedOldMethod = true;
        AndroidPermissionUtil.InvokePermissioRequestCallback("{\"permission\":\"p\",\"canShowRationalDialog\":\"True\"}");
        Assert.Equal(0, calls);
        Assert.True(AndroidPermissionUtil.usedOldMethod);
        AndroidPermissionUtil.InvokePermissioRequestCallback("{\"permission\":\"p\",\"canShowRationalDialog\":\"False\"}");
        Assert.Equal(1, calls);
        Assert.False(AndroidPermissionUtil.usedOldMethod);
    }

    /// <summary>
    /// With nothing to check, "all" holds and "any" does not, so a caller with an empty array is
    /// told that all is granted.
    /// </summary>
    [Fact]
    public void Group_checks_of_empty_arrays()
    {
        KXAndroidNativeManager.Initilize();
        Assert.True(AndroidPermissionUtil.IsAllPermissionsGranted([]));
        Assert.False(AndroidPermissionUtil.IsAnyPermissionsGranted([]));
        Assert.True(AndroidPermissionUtil.IsAllPermissionsGranted([AndroidPermissionUtil.PERMISSION_CAMERA]));
    }

    /// <summary>
    /// "a" is refused, so the first check stops after one call. The second asks "a" and then "b",
    /// which is granted, and stops there: 1 + 2 = 3 calls in total, and "c" is not asked about.
    /// </summary>
    [Fact]
    public void Group_checks_stop_at_the_first_deciding_answer()
    {
        var bridge = Scripted();
        bridge.Answers["isPermissionGranted"] = a => (string?)a[1] == "b";
        Assert.False(AndroidPermissionUtil.IsAllPermissionsGranted(["a", "b", "c"]));
        Assert.Equal(1, bridge.CountOf("isPermissionGranted"));
        Assert.True(AndroidPermissionUtil.IsAnyPermissionsGranted(["a", "b", "c"]));
        Assert.Equal(3, bridge.CountOf("isPermissionGranted"));
    }

    [Fact]
    public void In_the_editor_location_is_neither_declared_nor_askable()
    {
        KXAndroidNativeManager.Initilize();
        Assert.True(AndroidPermissionUtil.IsLocationPermissionGranted());
        // Set only after the first check, so the same location question is seen to answer true
        // outside the editor and false inside it. The general CanAskPermissionFromUser still says
        // true there; it is the location check that says no.
        App.IsEditor = true;
        Assert.False(AndroidPermissionUtil.IsPermissionExistInManifest(AndroidPermissionUtil.PERMISSION_FINE_LOCATION));
        Assert.True(AndroidPermissionUtil.CanAskPermissionFromUser(AndroidPermissionUtil.PERMISSION_FINE_LOCATION));
        Assert.False(AndroidPermissionUtil.IsLocationPermissionGranted());
        Assert.False(AndroidPermissionUtil.CanAskLocationPermissionFromUser());
    }

    /// <summary>
    /// With no bridge at all the checks report "not granted" and do not throw.
    /// </summary>
    [Fact]
    public void A_failed_check_answers_false()
    {
        AndroidNativeManager.SetInstance(null);
        Assert.False(AndroidPermissionUtil.IsAllRequiredPermissionsGranted());
        Assert.False(AndroidPermissionUtil.IsPermissionGranted(AndroidPermissionUtil.PERMISSION_CAMERA));
    }
}
