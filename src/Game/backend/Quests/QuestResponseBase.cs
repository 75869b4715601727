namespace Qorvanguard.Game.Backend;

/// <summary>
/// The quest replies' shared reading: the envelope, then the payload into fresh records; a reply the records cannot
/// read is the request's failure (the client's -20), so a caller waiting on the request always hears an answer.
/// </summary>
public abstract class QuestResponseBase(BaseRequest request, string failureEvent, Action<string?, object?[]> raise) : BaseResponse(request)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, raise, failureEvent)) return;
        Action? apply;
        try { apply = Read(raw_data!); }
        catch (FormatException) { apply = null; }
        if (apply == null) { RaiseInvalid(raise, failureEvent); return; }
        apply();
    }

    /// <summary>Reads the payload and answers what raises the success event; throws FormatException when unreadable.</summary>
    protected abstract Action Read(Dictionary<string, object?> reply);

    protected void Raise(string name, params object?[] args) => raise(name, args);
}
