/*
 * Builds the problem documents that endpoints return for refusals, pairing each status code with a
 * fixed title while the caller supplies the detail.
 */
namespace Koril.Server.Hosting;

/// <summary>The service's refusals, each a problem document with a reason a player or a client author can act on.</summary>
internal static class Problems
{
    public static IResult BadRequest(string detail) => Results.Problem(detail, statusCode: StatusCodes.Status400BadRequest, title: "Bad request");

    /// <summary>
    /// A non-null extensions object goes out whole under the single member "current" beside the
    /// standard fields; null leaves that member out.
    /// </summary>
    public static IResult Conflict(string detail, object? extensions = null) =>
        Results.Problem(detail, statusCode: StatusCodes.Status409Conflict, title: "Conflict",
            extensions: extensions == null ? null : new Dictionary<string, object?> { ["current"] = extensions });

    public static IResult NotFound(string detail) => Results.Problem(detail, statusCode: StatusCodes.Status404NotFound, title: "Not found");

    public static IResult TooLarge(string detail) =>
        Results.Problem(detail, statusCode: StatusCodes.Status413PayloadTooLarge, title: "Too large");

    public static IResult Unprocessable(string detail) =>
        Results.Problem(detail, statusCode: StatusCodes.Status422UnprocessableEntity, title: "Refused");

    /// <summary>
    /// Status and title match those of the bearer handler's challenge, so clients can treat both
    /// alike.
    /// </summary>
    public static IResult Unauthorized(string detail) =>
        Results.Problem(detail, statusCode: StatusCodes.Status401Unauthorized, title: "Not signed in");
}
