/*
 * Holds one request's method, path and query, immutable, compared by value.
 */
namespace Qorvanguard.Backend;

public sealed record LoggedRequest(string Method, string Path, string Query);
