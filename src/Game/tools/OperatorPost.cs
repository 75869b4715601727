using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Tools;

/// <summary>
/// A call of the operator tools on the backend's admin routes: a form of the operator secret and the call's one
/// field, posted under the manager's app and answered as JSON. A failed call is logged natively and answers its error.
/// </summary>
static class OperatorPost
{
    /// <summary>A routine body that posts the form and hands the answer to <paramref name="answered"/> (true when the call succeeded).</summary>
    public static IEnumerator Send(NBManager? manager, string route, string field, string value, Action<string, bool> answered)
    {
        var url = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/", manager?.BaseURL, manager?.app_id) + route;
        EngineLog.Info(url);
        var form = new WebForm();
        form.Add("secret_key", manager?.secret_key ?? "");
        form.Add(field, value);
        using var request = WebRequest.Post(url, form);
        request.SetHeader("Accept", "application/json");
        yield return request.Send();
        if (request.Error is { } error)
        {
            KX_ExternDeclarations.NativeLog("Error " + error, KX_ExternDeclarations.LogType.Normal);
            answered(error, false);
        }
        else answered(request.Text, true);
    }
}
