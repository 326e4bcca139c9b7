/*
 * Checks how SceneRegistry.Find collects the methods marked with Scene from the types it is given,
 * and what it says when they clash. The nested classes are sample areas, and a test passes just
 * those it needs, so one bad builder can be tried beside good ones.
 */
using Korvine.Client;
using Korvine.Engine;

namespace Korvine.Desktop.Tests;

public sealed class SceneRegistryTests
{
    static class Lobby
    {
        [Scene(1, "Lobby")] static void Build(Scene s) { }
    }

    static class Match
    {
        [Scene(3, "Match")] static void Build(Scene s) { }
        [Scene(-1, "Results")] static void Results(Scene s) { }
    }

    static class SameIndex
    {
        [Scene(1, "Other")] static void Build(Scene s) { }
    }

    static class SameName
    {
        [Scene(7, "Match")] static void Build(Scene s) { }
    }

    static class WrongShape
    {
        [Scene(8, "Wrong")] static int Build(Scene s) => 0;
    }

    /// <summary>
    /// Match comes before Lobby and declares 3 before -1, so the expected order can come from the
    /// indexes alone.
    /// </summary>
    [Fact]
    public void Builders_are_found_across_areas_in_index_order() =>
        Assert.Equal([(-1, "Results"), (1, "Lobby"), (3, "Match")],
            SceneRegistry.Find([typeof(Match), typeof(Lobby)]).Select(e => (e.BuildIndex, e.Name)));

    [Theory]
    [InlineData(typeof(SameIndex), "scenes Lobby.Build and SameIndex.Build both claim 1 \"Other\"")]
    [InlineData(typeof(SameName), "scenes Match.Build and SameName.Build both claim 7 \"Match\"")]
    [InlineData(typeof(WrongShape), "scene builder WrongShape.Build must be static void (Scene)")]
    public void A_clash_or_a_misshapen_builder_is_refused_by_name(Type culprit, string message)
    {
        // The culprit goes last because the message names the earlier claimant first.
        var e = Assert.Throws<InvalidOperationException>(() => SceneRegistry.Find([typeof(Lobby), typeof(Match), culprit]));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Find throws on a clash, so returning at all is the check.
    /// </summary>
    [Fact]
    public void The_game_itself_has_no_clash() => SceneRegistry.Find(typeof(SceneRegistry).Assembly.GetTypes());
}
