using Korvine.Client.Core;
using Korvine.Engine;

namespace SnL
{
    public enum GameType { Carrom = 0, SnD = 1 }

    /// <summary>The match context: the stake, the opponent and the match record, kept for the rest of the process.</summary>
    public sealed class GameManager : Component
    {
        public static GameManager? Instance { get; private set; }
        public static int batAmount;

        string roomCode = "", opponentName = "", opponentId = "", opponentPic = "";
        int totalAmount;

        public string RoomCode { get => roomCode; set => roomCode = value ?? ""; }
        public string OpponentName { get => opponentName; set => opponentName = value ?? ""; }
        public string OpponentID { get => opponentId; set => opponentId = value ?? ""; }
        public string OpponentProfilePic { get => opponentPic; set => opponentPic = value ?? ""; }
        public int TotalAmount { get => totalAmount; set => totalAmount = value; }
        public GameType gameType;
        public bool IsPracticeMode;

        /// <summary>The live context, made when a scene asks before the menu has woken one.</summary>
        public static GameManager Ensure()
        {
            if (!Instance) new Node("GameManager").AddComponent<GameManager>();
            return Instance!;
        }

        protected override void Awake()
        {
            if (Instance && Instance != this) { Destroy(node); return; }
            Instance = this;
            DontDestroyOnLoad(node);
            Screen.sleepTimeout = -1; // never: a match must not sleep away
        }
    }
}

namespace Korvine.Client.Snakes
{
    /// <summary>A stored pair of integers that no flow of the match reads.</summary>
    public sealed class GameState
    {
        static GameState? instance;
        int myIndex = -1, myLives;
        public int opponentIndex;
        public System.Numerics.Vector2 position;

        public static GameState Instance { get => instance ??= Restore(); set { } }

        public int MyIndex { get => myIndex; set { myIndex = value; PlayerPrefs.SetInt("my_index", value); } }
        public int MyLives { get => myLives; set { myLives = value; PlayerPrefs.SetInt("my_lives", value); } }

        public static GameState Restore() => new() { myIndex = PlayerPrefs.GetInt("my_index", -1), myLives = PlayerPrefs.GetInt("my_lives", 0) };
    }
}
