using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>An area's REST paths. Every implementation in this assembly is created through DI and mapped at start.</summary>
interface IEndpoints
{
    void Map(IEndpointRouteBuilder routes);
}

/// <summary>An area's event-socket handlers, found and registered like <see cref="IEndpoints"/>.</summary>
interface ISocketEvents
{
    void Map(SocketEvents events);
}

static class Modules
{
    public static IEnumerable<Type> Implementing<T>() =>
        typeof(Modules).Assembly.GetTypes().Where(t => t is { IsClass: true, IsAbstract: false } && typeof(T).IsAssignableFrom(t));
}
