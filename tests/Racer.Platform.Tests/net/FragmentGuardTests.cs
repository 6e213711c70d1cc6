/*
 * Feeds hand-built datagrams to a FragmentGuard and checks which get through and how often the
 * sender is reported. Fragment and Merged lay out the bytes, Feed runs them in order through a new
 * guard, and a datagram counts as refused when the guard leaves its length at zero. Since every
 * Feed call makes its own guard, a refusal cannot carry over from one case to the next.
 */
using System.Buffers.Binary;
using System.Net;
using Racer.Net.Transport;

namespace Racer.Platform.Tests.Net;

/// <summary>The transport's watch over reliable fragments, fed datagrams laid out as the library sends them.</summary>
public sealed class FragmentGuardTests
{
    private const int Cap = 8 * 1024;
    private static readonly IPEndPoint Peer = new(IPAddress.Loopback, 5000);

    /// <summary>
    /// The header takes ten bytes, with id, part and total as little-endian 16-bit numbers at
    /// offsets 4, 6 and 8; payload is the number of zero bytes after it.
    /// </summary>
    private static byte[] Fragment(ushort id, ushort part, ushort total, int payload)
    {
        var packet = new byte[10 + payload];
        packet[0] = 0x80 | 1;
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(4), id);
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(6), part);
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(8), total);
        return packet;
    }

    /// <summary>
    /// Each packet goes in behind its own 16-bit length, low byte first, so a 110-byte fragment is
    /// preceded by 110 and 0.
    /// </summary>
    private static byte[] Merged(params byte[][] packets)
    {
        var merged = new List<byte> { 13 };
        foreach (var p in packets)
        {
            merged.Add((byte)p.Length);
            merged.Add((byte)(p.Length >> 8));
            merged.AddRange(p);
        }
        return [.. merged];
    }

    /// <summary>Which datagrams got through (true) and how often the sender was reported.</summary>
    private static (List<bool> Passed, int Reports) Feed(IEnumerable<byte[]> datagrams, bool watched = true)
    {
        var reports = 0;
        var guard = new FragmentGuard(Cap, null, _ => reports++);
        if (watched) guard.Watch(Peer);
        var passed = new List<bool>();
        foreach (var d in datagrams)
        {
            // The guard takes these by ref and may change them, which neither a readonly field nor
            // a loop variable allows.
            var endPoint = Peer;
            var data = d;
            var length = d.Length;
            guard.ProcessInboundPacket(ref endPoint, ref data, ref length);
            passed.Add(length > 0);
        }
        return (passed, reports);
    }

    /// <summary>
    /// Parts count from zero, so part 9 of 9 is out of range. Nine payloads of 910 bytes make 8190,
    /// just under the 8192-byte cap, while nine of 1000 go over it with the ninth.
    /// </summary>
    public static TheoryData<string, byte[][], int> Cases() => new()
    {
        // A full-size message in nine parts, sent twice over (a resend), then another.
        { "messages up to the cap", [.. Enumerable.Range(0, 9).Select(i => Fragment(1, (ushort)i, 9, 910)), Fragment(1, 3, 9, 910),
            .. Enumerable.Range(0, 9).Select(i => Fragment(2, (ushort)i, 9, 910))], 0 },
        { "more parts than a capped message has", [Fragment(1, 0, 14_000, 1400)], 1 },
        { "a part past the total", [Fragment(1, 9, 9, 100)], 1 },
        { "bytes past the cap", [.. Enumerable.Range(0, 9).Select(i => Fragment(1, (ushort)i, 9, 1000))], 1 },
        { "many unfinished messages", [.. Enumerable.Range(0, 200).Select(i => Fragment((ushort)i, 0, 9, 900))], 1 },
        { "an oversized part inside a merged datagram", [Merged([1, 0, 0, 0, 7], Fragment(1, 0, 14_000, 100))], 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Oversized_or_hoarded_fragments_are_refused_as_they_arrive_and_the_sender_reported_once(string what, byte[][] datagrams, int reports)
    {
        var (passed, reported) = Feed(datagrams);
        Assert.True(reports == reported, what);
        if (reports == 0)
        {
            Assert.All(passed, Assert.True);
            return;
        }
        var first = passed.IndexOf(false);
        Assert.True(first >= 0, what);
        // Once refused, nothing fragmented from that sender gets through until it is gone.
        Assert.All(passed.Skip(first), Assert.False);
    }

    [Fact]
    public void Datagrams_from_addresses_it_does_not_watch_pass_untracked()
    {
        var (passed, reports) = Feed([Fragment(1, 0, 14_000, 1400)], watched: false);
        Assert.Equal([true], passed);
        Assert.Equal(0, reports);
    }
}
