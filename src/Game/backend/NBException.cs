/*
 * Carries a backend failure's code, texts, extra data and originating request, with one message
 * line built from the code and texts.
 */
namespace Qorvanguard.Game.Backend;

/// <summary>A backend failure as handed to failure events: the service's error, or -10 / -20 for the client's own.</summary>
public sealed class NBException : Exception
{
    public const int NO_NETWORK = -10;
    public const int SERVER_ERROR = -20;

    public readonly int err_code;
    public readonly string? err_str;
    public readonly string? err_msg;
    public readonly Dictionary<string, object?>? extra_data;
    public readonly BaseRequest? request;

    public NBException(int code, string? str, string? msg, Dictionary<string, object?>? extraData, BaseRequest? request)
        : base(Format(code, str, msg))
    {
        err_code = code;
        err_str = str;
        err_msg = msg;
        extra_data = extraData;
        this.request = request;
    }

    /// <summary>
    /// Static because it runs in the base constructor call, before the fields are set. A null text
    /// prints as nothing, so code -10 alone gives "NBException(code: -10, err_str: , err_msg: )".
    /// </summary>
    static string Format(int code, string? str, string? msg) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "NBException(code: {0}, err_str: {1}, err_msg: {2})", code, str, msg);

    /// <summary>
    /// Gives the message alone, so logging the exception this way omits its stack trace.
    /// </summary>
    public override string ToString() => Message;

    public static NBException ServerError(string message, BaseRequest? request) =>
        new(SERVER_ERROR, "E_SERVER_ERROR", message, null, request);
}
