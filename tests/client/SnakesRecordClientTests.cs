/*
 * Checks the way a game request travels: a record becomes compact JSON, is sealed with AES, goes
 * out as a form field beside the token, and the reply is read back into a typed object. The static
 * constructor first configures the shared GameDefaults with a known key, IV and local address, so
 * the posting test can open what WebRepository sealed. FakeServer takes the network's place as
 * RestClient.Handler, recording the forms it gets and answering with its current Reply. The last
 * test covers reading alone, picking a winner and a loser out of a list.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests;

public class SnakesRecordClientTests
{
    /// <summary>
    /// The characters themselves are the bytes, not hex digits to decode: 32 of them make an
    /// AES-256 key and 16 make the one-block IV.
    /// </summary>
    const string Key = "0123456789abcdef0123456789abcdef", Iv = "abcdef9876543210";

    /// <summary>
    /// Runs once, before the first test of this class; the settings not named here keep their
    /// defaults.
    /// </summary>
    static SnakesRecordClientTests() => GameDefaults.Configure(ClientSettings.Defaults with
    {
        Server = "http://127.0.0.1:9/",
        CipherKey = Key,
        CipherIv = Iv,
    });

    // Made by another implementation:
    //   printf '%s' "$plain" | openssl enc -aes-256-cbc -K $(printf '%s' "$key" | xxd -p -c 64) \
    //       -iv $(printf '%s' "$iv" | xxd -p) -base64 -A
    [Theory]
    [InlineData("""{"token":"t0k","bettingAmount":"10"}""", "q92dZlz9WJH1vGY2ZDRDQXJvhG9IrB4G/3XD6GU2qged7n0t2lNxtTBIxCOg4FZR")]
    [InlineData("""{"roomCode":"x"}""", "zkhRG4YJoZUs5OCdfeiVD5rjWl/TN5bbn9Mqy0eiqnE=")]
    public void The_cipher_matches_an_independent_one_and_opens_again(string plain, string sealedText)
    {
        // A fixed key and IV give the same output on every run, so it can be compared with a
        // literal. The second case is exactly 16 bytes long, which pads to 32 bytes and 44 Base64
        // characters.
        Assert.Equal(sealedText, AESEncryption.Encrypt(plain, Key, Iv));
        Assert.Equal(plain, AESEncryption.Decrypt(sealedText, Key, Iv));
    }

    [Fact]
    public void A_full_block_gets_a_full_block_of_padding_and_a_bad_key_fails_before_sending()
    {
        // Padding is added even when the text already fills its block: 16 bytes in, 32 out.
        Assert.Equal(32, Convert.FromBase64String(AESEncryption.Encrypt(new string('x', 16), Key, Iv)).Length);
        // One character short for the key, one too many for the IV: both throw inside Encrypt, so
        // no request is built from a wrong setting.
        Assert.Throws<CryptographicException>(() => AESEncryption.Encrypt("{}", Key[..31], Iv));
        Assert.Throws<CryptographicException>(() => AESEncryption.Encrypt("{}", Key, Iv + "x"));
    }

    [Fact]
    public void Request_records_are_compact_texts_in_member_order()
    {
        // The whole text is compared, so renaming or reordering a record's members fails here.
        // Amounts and player counts travel as strings.
        Assert.Equal("""{"token":"t0k","bettingAmount":"10"}""", WebRepository.Json(new _RequestGame("t0k", "10")));
        Assert.Equal("""{"token":"t","opponentId":"o","bettingAmount":"50","roomGuid":"g","noOfPlayers":"2","roomType":"PUB"}""",
            WebRepository.Json(new _CreateGameRecord("t", "o", "50", "g", "2", "PUB")));
        Assert.Equal("""{"token":"t","roomCode":"r","winningStatus":"Y"}""", WebRepository.Json(new _EndGame("t", "r", "Y")));
    }

    [Fact]
    public async Task A_call_posts_the_token_in_clear_and_the_sealed_record_and_reads_the_reply()
    {
        // A store of its own: another test's profile folder may be gone by now.
        PlayerPrefs.Store = new MemoryPreferenceStore();
        var server = new FakeServer { Reply = """{"status":1,"message":"ok","data":{"bettingAmount":10,"noOfPlayers":2,"room":"SNL1"}}""" };
        RestClient.Handler = server;
        var posts = server.Posts;

        var created = await WebRepository.CreateGameRecord("tok", "opp", "guid-1", "10", "PUB", "2");
        Assert.Equal("SNL1", created!.GetroomCode());
        // The reply's bet of 10 with 2 players gives a total of 20.
        Assert.Equal(20, created.GetTotalGameAmount());
        var (url, form) = Assert.Single(posts);
        Assert.Equal("http://127.0.0.1:9/create-game-record", url);
        Assert.Equal(["token", "createGameValue"], form.Select(f => f.Key));
        Assert.Equal("tok", form[0].Value);
        // Decrypt without a key uses the configured one, the same that sealed the posted value.
        var opened = JsonSerializer.Deserialize<Dictionary<string, string>>(AESEncryption.Decrypt(form[1].Value));
        Assert.Equal("guid-1", opened!["roomGuid"]);
        Assert.Equal("opp", opened["opponentId"]);

        // An empty body reads as null, while a body of the wrong JSON shape throws, so callers can
        // tell the two apart.
        server.Reply = "";
        Assert.Null(await WebRepository.StartGame("tok", "SNL1"));
        server.Reply = "[1]";
        await Assert.ThrowsAsync<JsonException>(() => WebRepository.UpdateGameTime("tok", "SNL1"));

        // The 401 stands in the body of an HTTP 200 answer. The reply still reaches the caller,
        // but the stored auth_key is removed on the way.
        PlayerPrefs.SetString("auth_key", "kept?");
        server.Reply = """{"status":401,"message":"Session expired"}""";
        Assert.Equal(401, (await WebRepository.RequestGame("tok", "10"))!.status);
        Assert.False(PlayerPrefs.HasKey("auth_key"));
    }

    sealed class FakeServer : HttpMessageHandler
    {
        /// <summary>
        /// Read at each send, so a test can change the answer between calls.
        /// </summary>
        public string Reply = "";
        public List<(string Url, List<KeyValuePair<string, string>> Form)> Posts { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var body = await request.Content!.ReadAsStringAsync(cancel);
            // A plus becomes a space before unescaping; the other way round, a Base64 plus sent as
            // %2B would be turned into a space too.
            Posts.Add((request.RequestUri!.ToString(), [.. body.Split('&').Select(kv => kv.Split('=', 2)).Select(p => KeyValuePair.Create(Uri.UnescapeDataString(p[0]), Uri.UnescapeDataString(p[1].Replace('+', ' '))))]));
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(Reply) };
        }
    }

    [Fact]
    public void The_winner_and_loser_are_the_first_named_ones()
    {
        var reply = JsonSerializer.Deserialize<WinLostResponse>("""
            {"status":1,"message":"","data":[
              {"winner":{"username":""},"loser":{"username":"bo","losing_amount":50}},
              {"winner":{"username":"al","winning_amount":180},"loser":{"username":""}}]}
            """, new JsonSerializerOptions { IncludeFields = true })!;
        // The winner comes from the second entry and the loser from the first, because entries
        // with an empty username are passed over; with no named one left the result is null.
        Assert.Equal(180, reply.GetWinnerData()!.GetWinningAmount());
        Assert.Equal(50, reply.GetLoserData()!.GetLosingAmount());
        Assert.Null(JsonSerializer.Deserialize<WinLostResponse>("""{"status":1,"data":[{"winner":{"username":""}}]}""",
            new JsonSerializerOptions { IncludeFields = true })!.GetWinnerData());
    }
}
