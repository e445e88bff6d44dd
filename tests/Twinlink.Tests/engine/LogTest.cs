/*
 * Drives the static Log through sinks the tests add themselves, and LogText.Escape directly with
 * pairs of input and expected text. Log.AddSink returns a handle that counts what its sink has
 * lost and removes the sink when disposed; FlakySink plays the sink whose writes throw. Log is
 * shared by the whole process, so the sink tests dispose their handles and the running total is
 * compared with a value read beforehand. The quiet test orders its threads with two events, which
 * leaves one possible order for the expected lines.
 */
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

/// <summary>The log never throws: a sink that fails loses its lines, counts them and says so once it works again.</summary>
[Collection("Singletons")]
public sealed class LogTest
{
    [Fact]
    public void A_failing_sink_loses_its_lines_without_throwing_and_reports_them_once_it_works_again()
    {
        var failing = new FlakySink(failFirst: 3);
        var healthy = new List<string>();
        var before = Log.DroppedLines;
        using var flaky = Log.AddSink(failing.Write);
        using var other = Log.AddSink((_, message) => healthy.Add(message));

        for (var i = 1; i <= 5; i++)
            Log.Error("line " + i);

        // DroppedLines is a running total that a report does not reset, while the handle's Lost
        // falls back to 0 once the loss has been reported.
        Assert.Equal(3, Log.DroppedLines - before);
        Assert.Equal(0, flaky.Lost);
        Assert.Equal(
            [(LogLevel.Warning, "3 log lines were lost: the log could not be written"), (LogLevel.Error, "line 4"), (LogLevel.Error, "line 5")],
            failing.Written);
        // The other sinks miss nothing.
        Assert.Equal(["line 1", "line 2", "line 3", "line 4", "line 5"], healthy);
    }

    // The start's warm-up builds the home screen once on a thread of its own, whose lines the game's
    // build writes again; the main thread's and the store's lines meanwhile must all come through.
    [Fact]
    public void A_quiet_thread_writes_nothing_while_other_threads_and_the_thread_after_its_scope_write_as_ever()
    {
        var lines = new List<string>();
        using var sink = Log.AddSink((_, message) =>
        {
            // The sink is called on the thread that logs, and List does not support concurrent
            // adds.
            lock (lines)
                lines.Add(message);
        });
        using var quietBegun = new ManualResetEventSlim();
        using var otherDone = new ManualResetEventSlim();

        var quiet = new Thread(() =>
        {
            using (Log.Quiet())
            {
                // Scopes nest: leaving the inner one must not end the outer one, so the Info after
                // it has to stay out of the result too.
                using (Log.Quiet())
                    Log.Warning("nested quiet");
                Log.Info("still quiet after the inner scope");
                quietBegun.Set();
                // Keeps the scope open until both other threads have written, which shows that
                // quiet holds for one thread and not for the whole log.
                otherDone.Wait();
                Log.Error("quiet while the other thread wrote");
            }
            Log.Info("after the scope");
        });
        quiet.Start();
        quietBegun.Wait();
        var other = new Thread(() => Log.Info("from another thread meanwhile"));
        other.Start();
        other.Join();
        Log.Info("from the test's thread meanwhile");
        otherDone.Set();
        quiet.Join();

        Assert.Equal(["from another thread meanwhile", "from the test's thread meanwhile", "after the scope"], lines);
    }

    [Theory]
    [InlineData(1, true, "1 log line was lost: the log could not be written")]
    [InlineData(2, true, "2 log lines were lost: the log could not be written")]
    [InlineData(3, false, null)]
    public void Removing_a_sink_reports_what_it_lost_when_it_works_by_then(int lines, bool worksAtRemoval, string? lastWords)
    {
        // This count is never used up, so Works alone decides whether a write succeeds.
        var failing = new FlakySink(failFirst: int.MaxValue);
        var handle = Log.AddSink(failing.Write);
        for (var i = 0; i < lines; i++)
            Log.Debug("line " + i);
        Assert.Equal(lines, handle.Lost);

        failing.Works = worksAtRemoval;
        // Disposal makes a last attempt at the report. If that fails, Lost keeps its count; either
        // way "after removal" must not reach the sink.
        handle.Dispose();

        Log.Info("after removal");
        if (lastWords == null)
        {
            Assert.Empty(failing.Written);
            Assert.Equal(lines, handle.Lost);
        }
        else
        {
            Assert.Equal([(LogLevel.Warning, lastWords)], failing.Written);
            Assert.Equal(0, handle.Lost);
        }
    }

    public static TheoryData<string, string> Escapes => new()
    {
        { "/home/ann/.local/share/twinlink", "/home/ann/.local/share/twinlink" },
        { "", "" },
        { "two\nlines", "two\\nlines" },
        { "fake\r\n2026-01-01 00:00:00.000 error: forged", "fake\\r\\n2026-01-01 00:00:00.000 error: forged" },
        { "tab\there", "tab\\there" },
        { "\u001b[31mred\u001b[0m", "\\x1b[31mred\\x1b[0m" },
        { "bell\u0007 nul\0 del\u007f c1\u009b", "bell\\x07 nul\\x00 del\\x7f c1\\x9b" },
        { "back\\slash", "back\\\\slash" },
        { "rtl\u202eexe.png", "rtl\\u202eexe.png" },
        { "line\u2028sep", "line\\u2028sep" },
        { "ключ 钥匙 🍎", "ключ 钥匙 🍎" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Outside_text_is_escaped_so_it_can_neither_break_a_line_nor_drive_the_terminal(string text, string expected)
    {
        var escaped = LogText.Escape(text);
        Assert.Equal(expected, escaped);
        // IsControl does not cover U+202E or U+2028, so for those two rows the equality above is
        // the check that counts.
        Assert.DoesNotContain(escaped, c => char.IsControl(c));
    }

    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_is_kept()
    {
        // Built here: a theory row would not carry a lone surrogate through xunit intact.
        Assert.Equal("lone\\ud800 pair 🍎", LogText.Escape("lone" + (char)0xD800 + " pair 🍎"));
    }

    /// <summary>A sink that throws as a full disk does, for its first writes or until it is told it works.</summary>
    private sealed class FlakySink(int failFirst)
    {
        private int calls;

        public List<(LogLevel Level, string Message)> Written { get; } = [];

        public bool Works { get; set; }

        public void Write(LogLevel level, string message)
        {
            calls++;
            // Failed calls count as well, so failFirst: 3 lets the fourth call through; setting
            // Works ends the failures at once.
            if (calls <= failFirst && !Works)
                throw new IOException("No space left on device");
            Written.Add((level, message));
        }
    }
}
