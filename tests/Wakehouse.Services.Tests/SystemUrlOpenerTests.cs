/*
 * Checks how SystemUrlOpener launches an address, using an injected starter that records the call
 * and returns null, so no real process runs.
 */
using System.Diagnostics;

namespace Wakehouse.Services.Tests;

public class SystemUrlOpenerTests
{
    [Fact]
    public void The_address_is_one_argument_of_a_process_started_without_a_shell()
    {
        ProcessStartInfo? started = null;
        var opener = new SystemUrlOpener(info => { started = info; return null; });
        // The space, semicolon, ampersand and $( ) would be split or interpreted by a shell.
        const string url = "https://example.org/a b;rm -rf ~&x=$(id)";

        opener.Open(url);

        Assert.NotNull(started);
        Assert.False(started.UseShellExecute);
        Assert.Equal([url], started.ArgumentList);
    }

    [Fact]
    public void Something_that_is_not_an_address_is_refused()
    {
        bool ran = false;
        // The flag proves refusal happens before the starter is reached.
        var opener = new SystemUrlOpener(_ => { ran = true; return null; });
        Assert.Throws<ArgumentException>(() => opener.Open("not an address"));
        Assert.False(ran);
    }
}
