/*
 * Checks how the lobby and the local match load a player's picture from a link, using a fake
 * server that counts requests. The lobby cases vary the link, status and body, then compare the
 * sprite shown with the fallback avatar. PNG bytes come either from SkiaSharp or from a small
 * hand-written encoder, which makes an image with huge dimensions but a small file. Both paths are
 * expected to ask for a usable link just once.
 */
using System.Buffers.Binary;
using System.Net;
using Korvine.Client.Core;
using Korvine.Client.Lobby;
using Korvine.Client.Ludo;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Tests;

/// <summary>Pictures at links the server gives: one fetch, with the REST client's connection, http(s) only, capped.</summary>
public sealed class CorePictureTests
{
    const string Link = "https://pics.test/me.png";

    internal static byte[] Png(int side = 8)
    {
        using var bitmap = new SKBitmap(side, side);
        bitmap.Erase(SKColors.Red);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    // A whole picture of more pixels than any decoder should fill, yet only kilobytes once compressed.
    internal static byte[] ManyPixels()
    {
        // 4200 x 4200 is 17,640,000 pixels. The header bytes left at zero mean greyscale without
        // interlacing, so at bit depth 8 a pixel takes one byte.
        const int side = 4200;
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8;
        using var pixels = new MemoryStream();
        // Disposing the compressor writes its final block, so this inner scope must end before
        // pixels.ToArray() is called.
        using (var z = new System.IO.Compression.ZLibStream(pixels, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // One filter byte, zero for "no filter", comes before the 4200 samples of each row.
            var row = new byte[side + 1];
            for (var y = 0; y < side; y++) z.Write(row);
        }
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes a PNG chunk: big-endian length, type, data, checksum. The length counts the data
    /// alone, while the checksum covers type and data.
    /// </summary>
    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        file.Write(word);
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG prescribes, lowest bit first, starting from all ones and
    /// inverted at the end.
    /// </summary>
    static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// The first column is also the key that picks the body in the test, so its wording must match
    /// the switch there.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, bool> Cases => new()
    {
        { "a picture", Link, HttpStatusCode.OK, true },
        { "an error status", Link, HttpStatusCode.NotFound, false },
        { "over the size cap", Link, HttpStatusCode.OK, false },
        { "a small file of too many pixels", Link, HttpStatusCode.OK, false },
        { "a link of another scheme", "ftp://pics.test/me.png", HttpStatusCode.OK, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lobby_shows_the_players_picture_only_when_it_comes_whole_and_within_bounds(string what, string link, HttpStatusCode code, bool shown)
    {
        var body = what switch
        {
            // Still a picture, but padded past the cap: its length alone refuses it.
            "over the size cap" => [.. Png(), .. new byte[PictureFetch.PictureLimit]],
            "a small file of too many pixels" => ManyPixels(),
            _ => Png(),
        };
        var s = new WalletScene(picture: link, pictureHost: server => server.File(link, body, code));
        // The ftp link never reaches the server, so waiting for its request would only time out.
        if (link == Link) s.Until(() => s.Server.Served(Link) > 0, "the picture's request");
        // The fake host answers on the frames' own thread; what follows needs frames only.
        s.Run(1);
        Assert.Equal(shown ? "profile" : "avatar-tiger", s.T.ProfileImage!.sprite!.name);
        // A refused answer is not asked for again: the count stays at one after a 404 or an
        // oversized body.
        Assert.Equal(link == Link ? 1 : 0, s.Server.Served(Link));
    }

    [Fact]
    public void The_local_match_fetches_the_seat_picture_the_same_way()
    {
        var server = new LobbyFakeServer();
        server.File(Link, Png());
        var s = LudoScene.Start(2, GAMEMODE.AIMODE, 0, 1, Link);
        // The limit is wall-clock time, unlike the game's frames, so a picture that never arrives
        // fails the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (s.Gm.UIPlayer[0].ProfilePic.sprite?.name != "picture" && DateTime.UtcNow < deadline)
        {
            s.Step();
            Thread.Sleep(1);
        }
        Assert.Equal("picture", s.Gm.UIPlayer[0].ProfilePic.sprite!.name);
        Assert.Equal(1, server.Served(Link));
    }
}
