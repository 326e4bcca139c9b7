using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Korvine.Sandbox;

/// <summary>One form post as a handler sees it.</summary>
sealed class FormRequest(HttpContext http, IFormCollection form)
{
    public HttpContext Http { get; } = http;
    public IFormCollection Form { get; } = form;

    /// <summary>The address the client used to reach us, ending in "/": links in replies are built on it.</summary>
    public string BaseUrl => $"{Http.Request.Scheme}://{Http.Request.Host}/";

    /// <summary>A field's text, or null when the field is absent.</summary>
    public string? this[string field] => Form.TryGetValue(field, out var value) ? value.ToString() : null;
}

static class FormEndpoints
{
    /// <summary>A form post that needs no session.</summary>
    public static RouteHandlerBuilder MapForm(this IEndpointRouteBuilder routes, string path, Func<FormRequest, IResult> handler) =>
        routes.MapPost(path, async (HttpContext http) =>
        {
            if (!http.Request.HasFormContentType)
                return Reply.BadRequest();
            IFormCollection form;
            try
            {
                form = await http.Request.ReadFormAsync(http.RequestAborted);
            }
            catch (InvalidDataException)
            {
                return Reply.BadRequest();
            }
            // A field given twice has no one meaning.
            if (form.Any(field => field.Value.Count > 1))
                return Reply.BadRequest();
            return handler(new FormRequest(http, form));
        });

    /// <summary>A form post of a signed-in player: the "token" field must name a verified session, else status 401 and nothing changes.</summary>
    public static RouteHandlerBuilder MapSignedIn(this IEndpointRouteBuilder routes, string path, Func<FormRequest, Session, IResult> handler) =>
        routes.MapForm(path, request =>
        {
            var sessions = request.Http.RequestServices.GetRequiredService<Sessions>();
            return sessions.Find(request["token"]) is { Verified: true } session ? handler(request, session) : Reply.Refused();
        });
}
