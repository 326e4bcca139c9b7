// The match server's answers, read field by field under the wire's own key names.
#pragma warning disable IDE1006, CA1707
namespace OnlinePlayClasses;

public sealed class RootObject
{
    public int status;
    public string message = "";
    /// <summary>
    /// Starts as an empty table, so the results panel can read table.room before an answer has
    /// filled it and gets an empty code, not a null failure.
    /// </summary>
    public Table table = new();
    public int position;
    public int turn_start_at;
    public int dice;
    public bool game_started;
    public string current_turn_type = "";
    public int timerStart;
}

public sealed class Table
{
    public string room = "";
    public string created_by = "";
    public int room_fee;
    public int no_of_players;
    public List<User> users = [];
    public int current_turn;
    public int players_done;
    public int players_won;
    public string room_type = "";
}

public sealed class User
{
    public string name = "";
    public string id = "";
    public string numeric_id = "";
    public string profile_pic = "";
    public int position;
    public bool is_active;
    public bool is_done;
    public bool is_left;
    public int six_rolled;
    public int rank;
    public List<int> tokens = [];
    public int life;
}

public sealed class GameRanks
{
    public string room = "";
    public List<GameData> game_data = [];
}

public sealed class GameData
{
    /// <summary>
    /// Matched against the local player's index to find the own row, and also used to index the
    /// seat list for the picture; outside that list the row keeps its old picture.
    /// </summary>
    public int player_index;
    /// <summary>
    /// Zero means unplaced. The results panel overwrites zeros in place, counting up from the
    /// table's size: with four players, 1, 0, 0, 2 becomes 1, 4, 5, 2, and 5 gets no caption.
    /// </summary>
    public int rank;
    /// <summary>
    /// Shown as whole credits, without separators.
    /// </summary>
    public int amount;
    public string name = "";
    public int numeric_id;
}

public sealed class KillElements
{
    public string room = "";
    public List<DeadToken> dead_tokens = [];
}

public sealed class DeadToken
{
    public int user;
    public int token;
}

public sealed class WinList
{
    public string room = "";
    public List<int> ranks = [];
}

/// <summary>The frames of one emoji of the reaction pop-up; scene data, never sent.</summary>
public sealed class Emoji
{
    public List<Korvine.Client.Ludo.Ui.Face> sprites = [];
}
