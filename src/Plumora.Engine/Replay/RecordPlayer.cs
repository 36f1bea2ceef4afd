using Plumora.Engine.Hosting;

namespace Plumora.Engine.Replay;

/// <summary>
/// Plays a record back: each step it hands the host is the recorded frame (screen size, events and frame time),
/// and the advertising service answers as it did when the record was made.
/// </summary>
public sealed class RecordPlayer
{
    private readonly RecordedRun run;
    private int frame;

    public RecordPlayer(RecordedRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        this.run = run;
        Ads = new ReplayAdvertising(run.Answers);
    }

    /// <summary>Give this to the engine in place of the advertising service.</summary>
    public ReplayAdvertising Ads { get; }

    /// <summary>The screen the recorded run started with.</summary>
    public int Width => run.Width;
    public int Height => run.Height;

    public int FramesPlayed => frame;
    public bool Finished => frame >= run.FrameCount;

    /// <summary>Fills <paramref name="step"/> with the next recorded frame: false when the record has no more.</summary>
    public bool Next(FrameInput step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (frame >= run.FrameCount)
            return false;
        var end = run.FirstItem[frame + 1];
        for (var i = run.FirstItem[frame]; i < end; i++)
        {
            var item = run.Items[i];
            switch (item.Tag)
            {
                case RecordedRun.Tag.Size: step.Resize((int)item.X, (int)item.Y); break;
                case RecordedRun.Tag.Down: step.Enqueue(new InputEvent(InputKind.PointerDown, item.X, item.Y)); break;
                case RecordedRun.Tag.Up: step.Enqueue(new InputEvent(InputKind.PointerUp, item.X, item.Y)); break;
                case RecordedRun.Tag.Move: step.Enqueue(new InputEvent(InputKind.PointerMove, item.X, item.Y)); break;
                case RecordedRun.Tag.Wheel: step.Enqueue(new InputEvent(InputKind.Wheel, item.X, item.Y, item.Code)); break;
                case RecordedRun.Tag.Key: step.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, item.Code)); break;
                case RecordedRun.Tag.KeyUp: step.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, item.Code)); break;
            }
        }
        step.DeltaTime = run.FrameTimes[frame];
        frame++;
        return true;
    }
}
