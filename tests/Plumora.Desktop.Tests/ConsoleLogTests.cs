/*
 * Runs a ConsoleLog into a StringWriter and compares all that was written, so the order of the
 * lines and the wording of the counts are checked together. A run of equal debug lines prints its
 * first line at once; the count waits until another line, an info line or Flush ends the run.
 */
namespace Plumora.Desktop.Tests;

/// <summary>A debug line that comes frame after frame is printed once and counted, and counting it costs nothing.</summary>
public sealed class ConsoleLogTests
{
    [Fact]
    public void Repeats_are_counted_when_another_line_comes_when_an_info_line_comes_and_at_the_end()
    {
        var output = new StringWriter { NewLine = "\n" };
        var log = new ConsoleLog(verbose: true, output);
        for (var i = 0; i < 600; i++)
            log.Debug("Babax");
        log.Debug("0");
        log.Debug("0");
        log.Info("saved");
        log.Debug("0");
        log.Debug("frame 300");
        log.Debug("frame 300");
        log.Debug("frame 300");
        log.Flush();
        log.Flush();

        // Of 600 equal lines one is printed and 599 counted. The lone 0 after "saved" gets no
        // count, and the second Flush adds nothing.
        Assert.Equal("Babax\n… and 599 more times\n0\n… and 1 more time\nsaved\n0\nframe 300\n… and 2 more times\n", output.ToString());
    }

    [Fact]
    public void A_repeated_line_allocates_nothing_and_without_verbose_nothing_is_printed()
    {
        var output = new StringWriter();
        var log = new ConsoleLog(verbose: true, output);
        log.Debug("Babax");
        log.Debug("Babax");
        // The first print and the first repeat come before this reading, so what they allocate
        // stays out of the measure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            log.Debug("Babax");
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        var quiet = new StringWriter();
        var silent = new ConsoleLog(verbose: false, quiet);
        silent.Debug("Babax");
        silent.Debug("Babax");
        silent.Flush();
        Assert.Equal("", quiet.ToString());
    }
}
