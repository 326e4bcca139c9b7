using System.Text.Json.Nodes;
using Korvine.Client.Ludo;
using Korvine.Client.Online;
using Korvine.Engine;

namespace Korvine.Client.Tests;

/// <summary>What a player sees and hears of the server's events: steps, captures, reactions and the waiting room.</summary>
public sealed partial class OnlineFaultTests
{
    /// <summary>A real press and release at the centre of the topmost visible node with this action or name.</summary>
    void Tap(string action)
    {
        Layout.Refresh();
        var node = SceneManager.AllRoots().SelectMany(r => r.SelfAndDescendants())
            .LastOrDefault(n => (n.Action == action || n.name == action) && n.activeInHierarchy) ?? throw new InvalidOperationException($"no {action} on screen");
        Press(node);
    }

    void Press(Node node)
    {
        var p = Input.LocalToScreen(node, node.LocalRect.Center);
        Input.FeedPress(p);
        Input.FeedRelease(p);
        Frames(0.05f);
    }

    static int Heard(string cue) => LudoSound.Heard.Count(h => h == cue);

    [Theory]
    [InlineData(true, 10, 5, 5)]
    [InlineData(false, 5, 3, 3)]
    [InlineData(true, 54, 2, 2)]
    [InlineData(false, -1, 6, 0)]
    public void A_walk_of_v_cells_hops_v_plus_one_times_and_steps_audibly_v_times(bool own, int from, int die, int steps)
    {
        Seated();
        var p = own ? 0 : 2;
        Turn(p, die, [die], own ? [from, -1] : [-1, -1], own ? [-1, -1] : [from, -1]);
        Frames(0.2f);
        if (own)
        {
            MoveTurn(0, die);
            Frames(0.7f);
            // One die and one token on the board that it fits: the token waits for the player's tap.
            Press(match.Game[0].Player[0].node);
            Assert.Single(socket.Sent("move_made"));
        }
        LudoSound.Heard.Clear();
        if (own) socket.Answer("move_made", """{"status":1}""");
        else Send("move_made", new JsonObject { ["room"] = Room, ["player_index"] = "2", ["token_index"] = "0", ["dice_value"] = die.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        // A walk counts as under way until it lands (the own one until its pause at home is over); leaving base is no walk.
        Frames(0.45f);
        Assert.Equal(from >= 0, match.MoveInProgress);
        Frames(1.55f);
        Assert.False(match.MoveInProgress);
        Assert.Equal(steps, Heard("PlayPlayerMove"));
        Assert.Equal(from == -1 ? 0 : from + die, match.Cells[p][0]);
        Assert.DoesNotContain("!", Board());
    }

    [Theory]
    [InlineData(3, 0f)]
    [InlineData(4, 1f)]
    public void Two_tokens_captured_by_one_move_go_home_one_after_the_other(int scene, float rest)
    {
        Seated(scene);
        var four = scene == 3;
        // Seat 2 has tokens on cells 10 and 20 (and, at the four-token table, one in base named too).
        Turn(0, 3, [3], four ? [-1, -1, -1, -1] : [-1, -1], four ? [10, 20, -1, -1] : [10, 20]);
        Frames(0.2f);
        var first = match.Game[2].Player[0];
        var second = match.Game[2].Player[1];
        var dead = new JsonArray(new JsonObject { ["user"] = 2, ["token"] = 0 });
        if (four) dead.Add(new JsonObject { ["user"] = 2, ["token"] = 2 });
        dead.Add(new JsonObject { ["user"] = 2, ["token"] = 1 });
        Logging();
        LudoSound.Heard.Clear();
        Send("token_killed", new JsonObject { ["room"] = Room, ["dead_tokens"] = dead });
        Assert.Equal((2, 1), (Heard("PlayPlayerKill"), Heard("PlayOhNo")));
        float? home = null, gone = null;
        var killsBefore = 0;
        for (var t = 0f; t < 4 && gone == null; t += 0.05f)
        {
            Assert.Contains(second, match.Game[2].Way[20].Players);
            killsBefore = Heard("PlayPlayerKill");
            Frames(0.05f);
            if (home == null && first.Index == -1 && !first.IsActive) home = t;
            if (!match.Game[2].Way[20].Players.Contains(second)) gone = t;
        }
        // The second leaves its cell only once the first is in base (and, at the quick match, has sat there a second).
        Assert.NotNull(gone);
        Assert.InRange(gone!.Value - home!.Value, rest - 0.01f, rest + 0.11f);
        // Its sounds come with it; the token already in base was passed over without one.
        Assert.Equal((2, 4, 2), (killsBefore, Heard("PlayPlayerKill"), Heard("PlayOhNo")));
        Frames(1.5f);
        Assert.Equal(-1, second.Index);
        Assert.DoesNotContain(logs, l => l.Contains("Kill Not Found"));
        Assert.DoesNotContain("!", Board());
    }

    [Fact]
    public void A_token_captured_on_its_way_out_of_base_goes_back_to_its_slot()
    {
        Seated(4);
        Turn(2, 6, [6], [-1, -1], [-1, -1]);
        Frames(0.2f);
        Send("move_made", new JsonObject { ["room"] = Room, ["player_index"] = "2", ["token_index"] = "0", ["dice_value"] = "6" });
        Frames(0.1f);
        Send("token_killed", new JsonObject { ["room"] = Room, ["dead_tokens"] = new JsonArray(new JsonObject { ["user"] = 2, ["token"] = 0 }) });
        Frames(1);
        var token = match.Game[2].Player[0];
        Assert.Same(token.Parent, token.node.Parent);
        Assert.Equal(System.Numerics.Vector2.Zero, token.node.LocalPosition);
        Assert.DoesNotContain("!", Board());
    }

    [Fact]
    public void A_cheer_at_home_ends_where_the_cell_lays_the_token_out_though_another_arrived_meanwhile()
    {
        Seated(4);
        Turn(2, 3, [3], [-1, -1], [53, 54]);
        Frames(0.2f);
        JsonObject Moved(int k, int v) => new() { ["room"] = Room, ["player_index"] = "2", ["token_index"] = k.ToString(System.Globalization.CultureInfo.InvariantCulture), ["dice_value"] = v.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        Send("move_made", Moved(0, 3));
        Frames(1.5f);
        var (first, second) = (match.Game[2].Player[0], match.Game[2].Player[1]);
        var alone = first.currentPosition;
        // The second comes home while the first still cheers: the cell lays both out again.
        Send("move_made", Moved(1, 2));
        Frames(1);
        Assert.NotEqual(alone, first.currentPosition);
        Frames(4);
        foreach (var token in new[] { first, second })
        {
            Assert.True(token.IsFinished);
            Assert.Equal(token.currentPosition, token.node.LocalPosition);
            Assert.Equal(token.currentScale, token.node.LocalScale);
        }
        Assert.NotEqual(first.currentPosition, second.currentPosition);
    }

    [Fact]
    public void A_reaction_from_another_seat_closes_the_open_picker_and_opening_it_hides_the_character()
    {
        Seated(4);
        Tap("Action_Emoji_Open");
        Assert.True(match.EmojiUI.activeSelf);
        LudoSound.Heard.Clear();
        Send("received_emoji", new JsonObject { ["room"] = Room, ["position"] = "2", ["emoji_index"] = "3" });
        Frames(0.1f);
        Assert.False(match.EmojiUI.activeSelf);
        Assert.Equal(1, Heard("PlayTapSound"));
        var characters = Animation_play.Instance!.characterCanvas;
        Assert.True(characters.activeSelf);
        var character = Assert.Single(characters.Children);
        Assert.Equal(match.Game[2].EmojiPos!.Position, character.Position);

        // The picker again, while the character still plays: the character layer makes way.
        Tap("Action_Emoji_Open");
        Assert.True(match.EmojiUI.activeSelf);
        Assert.False(characters.activeSelf);
        Tap("OnCloseButtonClick");
        Assert.False(match.EmojiUI.activeSelf);
    }

    [Theory]
    [InlineData(4, "P0,P1,,", "True,True,True,True")]
    [InlineData(2, "P0,,P2,", "True,False,True,False")]
    public void The_waiting_room_shows_every_seat_in_play_with_the_names_the_server_sent(int players, string names, string shown)
    {
        Seated(start: false);
        var table = Table(2, players);
        if (players == 4)
            foreach (var p in new[] { 2, 3 })
            {
                var user = (JsonObject)table["users"]![p]!;
                (user["is_active"], user["name"], user["id"]) = (false, "", "");
            }
        socket.Answer("joinTable", new JsonObject { ["status"] = 1, ["table"] = table, ["position"] = 0, ["timerStart"] = 60 }.ToJsonString());
        Frames(1.1f);
        Assert.True(match.JoinWaitScreen.activeSelf);
        Assert.Equal(names, string.Join(",", match.joinProfiles.Select(c => c.txtname.text)));
        Assert.Equal(shown, string.Join(",", match.joinProfiles.Select(c => c.Parent.activeSelf)));
        // Their panels and tokens stand too, taken or not.
        Assert.Equal(shown, string.Join(",", match.UIPlayer.Select(u => u.Parent.activeSelf)));
        Assert.Equal(shown, string.Join(",", match.Game.Select(g => g.Player.All(t => t.node.activeSelf))));
        Assert.Equal("01:00", match.txtWaitJoinTime.text);

        // The seat taken while the room waits gets its name.
        var joiner = players == 4 ? 3 : 2;
        Send("playerJoin", new JsonObject { ["room"] = Room, ["position"] = joiner, ["name"] = "Newcomer" });
        Assert.Equal("Newcomer", match.joinProfiles[joiner].txtname.text);
    }
}
