using Plumora.Engine.Services;
using Plumora.Exchange;
using Plumora.Farm;
using Plumora.Scenes;
using Plumora.Shop;

namespace Plumora.WindowTests;

/// <summary>What the program plays, heard through OpenAL's wave writer: a collect and a draw make sound, muted they do not.</summary>
[Collection("window")]
public sealed class SoundTests(DisplayFixture display) : ScratchFolderTests("plumora-sound-")
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collect_and_a_draw_are_heard_unless_muted(bool muted)
    {
        var game = Layout.Host(GameScenes.Game);
        var row0 = game.ScreenPoint(game.Scene.FindComponent<InterSpawn>()!.GetRow(0)!);
        game.KeyDown(KeyCodes.L);
        game.Step(90);
        Assert.True(game.Scene.FindComponent<MapManager>()!.WindLoto!.LocalPosition.X >= 19.99f, "the lottery window did not open");
        var free = game.ScreenPoint(game.Scene.FindComponent<Birsa>()!.LotoBut1!.GameObject);
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllLines(input, [.. Layout.Tap(10, row0), .. Layout.Key(60, KeyCodes.C), .. Layout.Key(80, KeyCodes.L), .. Layout.Tap(175, free)]);

        var wave = Path.Combine(dir, "sound.wav");
        string[] args = ["--data-dir", Path.Combine(dir, "data"), "--scene", "1", "--input", input, "--seed", "1"];
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["ALSOFT_CONF"] = RecordPlayTests.WaveConfig(dir, wave),
        };
        if (muted)
        {
            // Past every sound the script sets off; none may reach the recording.
            var (code, said) = ProgramRun.Run([.. args, "--frames", "400", "--mute"], environment);
            Assert.True(code == 0, said);
            var peak = File.Exists(wave) ? Peak(File.ReadAllBytes(wave)) : 0.0;
            Assert.True(peak == 0, $"muted, yet the recording peaks at {peak:0.000}");
            return;
        }

        // Sound is mixed on the clock, not by frames: the recording is watched until it is heard.
        using var run = ProgramRun.Start(args, environment);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var heard = 0.0;
        while (heard <= 0.05 && clock.Elapsed < TimeSpan.FromSeconds(60) && !run.HasExited)
        {
            Thread.Sleep(200);
            heard = File.Exists(wave) ? Peak(ReadShared(wave)) : 0.0;
        }
        Assert.True(heard > 0.05, $"the recording is silent after {clock.Elapsed.TotalSeconds:0.0} s (peak {heard:0.000}):\n{run.Output}");
    }

    /// <summary>A file another process is still writing.</summary>
    private static byte[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The loudest sample of a WAV file, 0..1 (16-bit PCM or 32-bit float).</summary>
    private static double Peak(byte[] wav)
    {
        Assert.True(wav.Length >= 12 && wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) && wav.AsSpan(8, 4).SequenceEqual("WAVE"u8), "not a WAV file");
        var format = 0;
        var bits = 0;
        var at = 12;
        var peak = 0.0;
        while (at + 8 <= wav.Length)
        {
            var id = wav.AsSpan(at, 4);
            var size = BitConverter.ToInt32(wav, at + 4);
            var body = at + 8;
            // A writer killed before it closed leaves the data chunk's size unwritten: read to the end.
            var end = size <= 0 || body + size > wav.Length ? wav.Length : body + size;
            if (id.SequenceEqual("fmt "u8))
            {
                format = BitConverter.ToUInt16(wav, body);
                bits = BitConverter.ToUInt16(wav, body + 14);
                // WAVE_FORMAT_EXTENSIBLE keeps the real format at the start of its sub-format GUID.
                if (format == 0xFFFE)
                    format = BitConverter.ToUInt16(wav, body + 24);
            }
            else if (id.SequenceEqual("data"u8))
            {
                for (var i = body; i + bits / 8 <= end; i += bits / 8)
                {
                    var v = (format, bits) switch
                    {
                        (1, 16) => Math.Abs(BitConverter.ToInt16(wav, i) / 32768.0),
                        (3, 32) => Math.Abs(BitConverter.ToSingle(wav, i)),
                        _ => throw new InvalidOperationException($"WAV format {format} with {bits} bits"),
                    };
                    peak = Math.Max(peak, v);
                }
            }
            at = end + (end & 1);
        }
        return peak;
    }
}
