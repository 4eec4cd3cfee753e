/*
 * Feeds MemoryAccount.Parse a made-up Linux smaps listing and compares the whole account at once.
 * The Rss sizes differ from mapping to mapping, so a mapping put in the wrong kind shifts a
 * figure.
 */
using Engine.MonoGame;

namespace E2E.Tests;

public class MemoryAccountTests
{
    [Fact]
    public void Every_mapping_counts_once_in_its_kind_and_the_managed_heap_comes_out_of_the_anonymous_memory()
    {
        // The first mapping has a Size unlike its Rss, which shows that Rss is what counts.
        // VmFlags must be passed over.
        string[] smaps =
        [
            "7f0000000000-7f0000100000 rw-p 00000000 00:00 0 ",
            "Size:               1024 kB",
            "Rss:                3072 kB",
            "7f0000100000-7f0000200000 rw-p 00000000 00:00 0                          [stack]",
            "Rss:                1024 kB",
            "55d000000000-55d000100000 rw-p 00000000 00:00 0                          [heap]",
            "Rss:                2048 kB",
            "7f0000200000-7f0000300000 r-xs 00000000 00:01 12                         /memfd:doublemapper (deleted)",
            "Rss:                5120 kB",
            "7f0000300000-7f0000400000 r-xp 00000000 08:01 34                         /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "Rss:                7168 kB",
            "7f0000400000-7f0000500000 r--p 00000000 08:01 56                         /opt/app/Client.dll",
            "Rss:                 512 kB",
            "VmFlags: rd mr mw me sd",
        ];

        var account = MemoryAccount.Parse(smaps, managedCommittedBytes: 1024 * 1024);

        // Figures are in megabytes. Anonymous memory and stack give 3 + 1, less 1 managed, leaving
        // 3; the total stays 18.5, the sum of the Rss lines.
        Assert.Equal(new MemoryAccount(1, 3, 2, 5, 7, 0.5), account);
    }
}
