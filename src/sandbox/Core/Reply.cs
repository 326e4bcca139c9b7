using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Korvine.Sandbox;

/// <summary>Every REST reply: a JSON object with "status", "message" and, when there is one, "data", in that order.</summary>
static class Reply
{
    public const int Success = 1;
    public const int Failure = 0;
    public const int Unauthorized = 401;
    public const string SessionExpired = "Session expired. Please login again.";

    public static IResult Ok(string message, JsonNode? data = null) => Status(Success, message, data);

    public static IResult Fail(string message) => Status(Failure, message);

    public static IResult Refused() => Status(Unauthorized, SessionExpired);

    /// <summary>A body that is not a form at all: the only refusal that also carries an HTTP error.</summary>
    public static IResult BadRequest() => Status(Failure, "Bad request", httpStatus: StatusCodes.Status400BadRequest);

    public static IResult Status(int status, string message, JsonNode? data = null, int httpStatus = StatusCodes.Status200OK)
    {
        var body = new JsonObject { ["status"] = status, ["message"] = message };
        if (data is not null)
            body["data"] = data;
        return Results.Text(body.ToJsonString(Json.Options), "application/json", statusCode: httpStatus);
    }
}
