/*
 * Carries a request's method, path and query as immutable text, compared by value.
 */
namespace Qorvanguard.StandIn;

public sealed record LoggedRequest(string Method, string Path, string Query);
