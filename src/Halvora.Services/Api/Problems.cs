using Microsoft.AspNetCore.Http;

namespace Halvora.Services.Api;

/// <summary>RFC 9457 problem replies with a status and a title that says what was wrong, never more.</summary>
public static class Problems
{
    public static IResult Create(int status, string title) => Results.Problem(title: title, statusCode: status);
}
