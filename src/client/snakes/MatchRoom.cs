/*
 * Carries a running match over room and player properties. PunRoomManager's short methods write a
 * property; when the update arrives, OnRoomPropertiesUpdate checks it and calls PlayerManager or
 * raises an event, so a move takes effect on receipt and not on sending. Lives come as player
 * properties, or are read back from the room's stored values. TurnTimer works the same way with a
 * service timestamp: the room's master writes the first one, and each device counts down from the
 * stamp it receives.
 */
using Korvine.Client.Core;
using Korvine.Client.Snakes;
using Korvine.Engine;
using Korvine.Net.Rooms;

namespace SnD
{
    /// <summary>
    /// Turns room-property writes into the match's messages, one key a message, and routes each. A value of the
    /// wrong kind or out of range is dropped.
    /// </summary>
    public sealed class PunRoomManager : RoomListener
    {
        public static PunRoomManager? Instance { get; private set; }
        public static event Action<int>? EventUpdateDiceNumber;
        public static event Action<bool>? EventRollDice;
        /// <summary>
        /// Set when a valid "game_lost" arrives, so that a player leaving afterwards does not end
        /// the game a second time.
        /// </summary>
        public bool isGameComplete;

        /// <summary>
        /// Looked up on each use and null while no PlayerManager exists; incoming updates are then
        /// ignored.
        /// </summary>
        static PlayerManager? Players => PlayerManager.Instance;

        protected override void Awake()
        {
            // A second copy removes its own node and leaves Instance alone; the check in OnDestroy
            // then keeps the first copy registered.
            if (Instance && Instance != this) { Destroy(node); return; }
            Instance = this;
        }

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        /// <summary>
        /// Sends all pairs in one call, since the receiver accepts "cell" or "rematch_room_code"
        /// only together with its player type. Outside a room nothing is sent.
        /// </summary>
        static void Write(params (string Key, object Value)[] values)
        {
            if (!Service.InRoom) return;
            Service.SetRoomProperties(values.ToDictionary(v => v.Key, v => v.Value));
        }

        /// <summary>
        /// Names this device's own player as the one whose turn is over; the receiver passes it to
        /// OnTurnCompleted.
        /// </summary>
        public void ChangeTurn() { if (Players is { } p) Write(("change_turn", (int)p.me)); }
        public void StopTimer()
        {
            // The sound stops here at once, while the clock itself stops when the property update
            // arrives.
            SoundManager.Instance?.TimerSoundoff();
            Write(("stop_timer", true));
        }

        public void RestartTimer() => Write(("restart_timer", true));
        public void ShowDiceNumber(int diceNumber) => Write(("dice_number", diceNumber));
        public void RollDice(bool roll)
        {
            SoundManager.Instance?.PlayDiceSound();
            Write(("roll_dice", roll));
        }

        public void Rematch(string roomCode, PlayerType playerType) => Write(("rematch_room_code", roomCode), ("player_type", (int)playerType));
        public void StartSndAnimation(int sndIndex) => Write(("snd_index", sndIndex));
        public void StopSnLAnimation(int sndIndex) => Write(("snl_stop_index", sndIndex));
        public void UpdateCell(int cell, PlayerType playerType) => Write(("cell", cell), ("m_player_type", (int)playerType));

        /// <summary>
        /// Accepts a boxed int within min and max, both included, and converts nothing: a long or a
        /// string fails. For "dice_number" with limits 1 and 6, a 6 passes and a 7 returns false
        /// with value 0.
        /// </summary>
        public static bool Int(IReadOnlyDictionary<string, object> d, string key, int min, int max, out int value)
        {
            value = 0;
            if (!d.TryGetValue(key, out var v) || v is not int i || i < min || i > max) return false;
            value = i;
            return true;
        }

        static bool Present(IReadOnlyDictionary<string, object> d, string key) => d.ContainsKey(key);

        protected override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> p)
        {
            // Logged only. An update with no other known key goes on to ReloadLives.
            if (p.TryGetValue("opp_Focus", out var focus)) Debug.Log("opp_Focus " + focus);
            if (Players is not { } players) return;
            // The first key found decides, and a bad value still uses up the update: a
            // "dice_number" of 9 is dropped and does not fall through to ReloadLives. The braces
            // around each inner if are needed, as the next else would otherwise bind to it instead
            // of to the key test.
            if (Present(p, "change_turn")) { if (Int(p, "change_turn", 0, 1, out var v)) players.OnTurnCompleted((PlayerType)v); }
            else if (Present(p, "game_lost"))
            {
                if (!Int(p, "game_lost", 0, 1, out var v)) return;
                isGameComplete = true;
                players.GameEnded((PlayerType)v);
            }
            else if (Present(p, "stop_timer")) { if (p["stop_timer"] is true) players.StopTimer(); }
            else if (Present(p, "dice_number")) { if (Int(p, "dice_number", 1, 6, out var v)) EventUpdateDiceNumber?.Invoke(v); }
            else if (Present(p, "roll_dice")) { if (p["roll_dice"] is bool b) EventRollDice?.Invoke(b); }
            else if (Present(p, "rematch_room_code") && Present(p, "player_type"))
            {
                // Exactly five ASCII digits: "01234" passes, "1234" and "12a45" are dropped.
                // IsAsciiDigit also rejects digits of other scripts.
                if (p["rematch_room_code"] is string code && code.Length == 5 && code.All(char.IsAsciiDigit) && Int(p, "player_type", 0, 1, out var t))
                    players.Rematch((PlayerType)t, code);
            }
            else if (Present(p, "restart_timer")) { if (p["restart_timer"] is true) players.IncreaseTimer(); }
            else if (Present(p, "snd_index")) { if (Int(p, "snd_index", 0, 99, out var v)) players.StartSndAnimation(v); }
            else if (Present(p, "snl_stop_index")) { if (Int(p, "snl_stop_index", 0, 99, out var v)) players.StopSnLAnimation(v); }
            else if (Present(p, "cell") && Present(p, "m_player_type"))
            {
                // A cell that belongs to this device's own player is skipped, so the update moves
                // the opponent alone.
                if (Int(p, "cell", 0, 99, out var cell) && Int(p, "m_player_type", 0, 1, out var t) && !players.IsMe((PlayerType)t)) players.UpdateCell(cell);
            }
            else ReloadLives(players);
        }

        /// <summary>Both players' lives as the room last stored them, when it holds both.</summary>
        public static bool ReloadLives(PlayerManager players)
        {
            // Both values are read before either is applied, so one missing or out-of-range count
            // leaves both players' lives as they were.
            var room = Service.CurrentRoom;
            var opponent = SnL.GameManager.Instance?.OpponentID ?? "";
            if (room == null || !Int(room.CustomProperties, "live_" + GameDefaults.MYUSERID, 0, 3, out var mine)
                || !Int(room.CustomProperties, "live_" + opponent, 0, 3, out var theirs)) return false;
            // Each _Update method is entered before its field is overwritten, while the earlier
            // count can still be read.
            players._UpdateOpponentLives(theirs);
            players.opponentLive = theirs;
            players._UpdateMyLives(mine);
            players.totalLive = mine;
            return true;
        }

        protected override void OnPlayerPropertiesUpdate(RoomPlayer who, IReadOnlyDictionary<string, object> p)
        {
            if (Players is not { } players || !Int(p, "live_update", 0, 3, out var lives)) return;
            // The same property serves both players; whose lives it changes depends on who set it.
            if (who.IsLocal) players.UpdateMyLives(lives);
            else players.UpdateOpponentLives(lives);
        }

        protected override void OnPlayerLeftRoom(RoomPlayer who)
        {
            ToastMessage.Instance.showToastOnUiThread(who.NickName + " has left the game");
            Debug.Log(who.NickName + " has left the game");
            // Ends the game with the opponent as argument, the same place a "game_lost" value
            // takes.
            if (!isGameComplete && Players is { } players) players.GameEnded(players.GetOpponent());
        }
    }
}

namespace SnL
{
    /// <summary>
    /// The shared turn clock: each turn starts from a stamp of the service's clock, so both devices count the same
    /// 30 seconds. A stamp expires once.
    /// </summary>
    public sealed class TurnTimer : RoomListener
    {
        public const string Key = "turn_clock";
        public static event Action? EventOnTurnTimerEnd;
        public static event Action<float>? EventOnTimeChanged;

        public Text? timerText;
        /// <summary>
        /// StartTimer writes under this key and OnRoomPropertiesUpdate listens for it, so it must
        /// be the same on both devices.
        /// </summary>
        public string key = Key;
        /// <summary>
        /// Length of a turn in seconds, set back to 30 by each stamp.
        /// </summary>
        public float Countdown = 30;
        public bool isTimerRunning;
        /// <summary>
        /// The service's clock at the start of the turn, in milliseconds.
        /// </summary>
        public int startTime;

        protected override void Start() => StartCoroutine(WaitForOpponent());

        /// <summary>
        /// Waits a frame at a time until PlayerManager exists and lists an opponent, then hides the
        /// loading screen. Only the master writes the first stamp, so that the two devices do not
        /// restart each other's clock.
        /// </summary>
        System.Collections.IEnumerator WaitForOpponent()
        {
            while (PlayerManager.Instance is not { opponents.Count: > 0 }) yield return null;
            GameplayUI.Instance?.LoadingUI.SetActive(false);
            if (Service.IsMasterClient) StartTimer();
        }

        public void StartTimer()
        {
            // Does not start counting here. The clock runs once the stamp comes back as a property
            // update, on this device as on the other.
            if (Service.InRoom) Service.SetRoomProperties(new Dictionary<string, object> { [key] = Service.ServerTimestamp });
        }

        /// <summary>
        /// Adds no seconds to the old turn: a new stamp gives the full 30 again.
        /// </summary>
        public void IncreaseTimer() => StartTimer();

        public void StopTimer()
        {
            SoundManager.Instance?.TimerSoundoff();
            isTimerRunning = false;
            if (timerText != null) timerText.text = "";
        }

        /// <summary>Stops counting the old stamp until the next one arrives: the turn it timed has ended here.</summary>
        public void Hold() => isTimerRunning = false;

        protected override void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> p)
        {
            if (!p.TryGetValue(key, out var v) || v is not int stamp) return;
            Countdown = 30;
            startTime = stamp;
            isTimerRunning = true;
        }

        /// <summary>
        /// With a stamp of 10000 and a clock of 22500, 12.5 seconds have passed and 17.5 remain.
        /// The unchecked subtraction stays right when the int clock wraps from its highest to its
        /// lowest value during a turn.
        /// </summary>
        public float TimeRemaining() => Countdown - unchecked(Service.ServerTimestamp - startTime) / 1000f;

        protected override void Update()
        {
            if (!isTimerRunning) return;
            var remaining = TimeRemaining();
            // Listeners also get the last value, which can be zero or slightly below.
            EventOnTimeChanged?.Invoke(remaining);
            if (remaining > 0) return;
            // Cleared before the event, so a new stamp that a handler brings in is not switched
            // off afterwards.
            isTimerRunning = false;
            EventOnTurnTimerEnd?.Invoke();
        }
    }
}
