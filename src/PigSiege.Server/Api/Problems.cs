namespace PigSiege.Server.Api;

/// <summary>Errors as RFC 7807 problem details, with a plain title and a detail that never echoes what was sent.</summary>
public static class Problems
{
    public static IResult Of(int status, string title, string? detail = null) =>
        Results.Problem(statusCode: status, title: title, detail: detail);
}
