namespace StandInServer.Core;

/// <summary>What every store shares: one lock over all server state, the seeded generator and the clock.</summary>
public sealed class ServerState
{
    private Random _random;

    internal ServerState(int seed, TimeProvider clock)
    {
        _random = new Random(seed);
        Clock = clock;
    }

    /// <summary>Held for every read and write of accounts, groups, friends, notifications, chat and matches.</summary>
    public Lock Gate { get; } = new();

    public TimeProvider Clock { get; }

    public DateTimeOffset Now => Clock.GetUtcNow();

    public long NowSeconds => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>A version-4 style id drawn from the seeded generator.</summary>
    /// <summary>How many runs the kept world has seen before this one (0 for a fresh world).</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// A kept world's next run draws from a generator of its own, so ids made now never repeat those the earlier
    /// runs made from the same seed. Called before the server answers.
    /// </summary>
    internal void ContinueGeneration(int seed, int generation)
    {
        Generation = generation;
        _random = new Random(unchecked(seed * 486_187_739 + generation * 16_777_619));
    }

    public string NewId()
    {
        lock (_random)
        {
            Span<byte> b = stackalloc byte[16];
            _random.NextBytes(b);
            b[6] = (byte)((b[6] & 0x0F) | 0x40);
            b[8] = (byte)((b[8] & 0x3F) | 0x80);
            return new Guid(b, bigEndian: true).ToString();
        }
    }

    public string RandomLetters(int count)
    {
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
        lock (_random)
        {
            var c = new char[count];
            for (var i = 0; i < count; i++) c[i] = letters[_random.Next(letters.Length)];
            return new string(c);
        }
    }

    public int NextInt(int minInclusive, int maxExclusive)
    {
        lock (_random) return _random.Next(minInclusive, maxExclusive);
    }

    public static string Rfc3339(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
