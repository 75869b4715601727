namespace Qorvanguard.Game.Backend;

/// <summary>The verb of a backend request: a GET sends its fields as the query string, a POST as a form.</summary>
public enum REQ_TYPE
{
    HTTP_GET = 0,
    HTTP_POST = 1,
}
