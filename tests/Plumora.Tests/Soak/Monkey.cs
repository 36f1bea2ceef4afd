using Plumora.Engine.Services;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Soak;

/// <summary>
/// Presses, drags and releases anywhere on the 1280x720 screen and hits the game's keys at random.
/// Escape leaves for the menu; from there it presses the play button or has the game scene reloaded.
/// </summary>
internal sealed class Monkey
{
    private static readonly int[] Keys =
        [KeyCodes.C, KeyCodes.U, KeyCodes.L, KeyCodes.D1, KeyCodes.D1 + 1, KeyCodes.D1 + 2, KeyCodes.D1 + 3, KeyCodes.Escape];

    private readonly HeadlessHost host;
    private readonly Random random;
    private bool held;
    private float x, y;
    private int keyHeld = -1;

    public Monkey(HeadlessHost host, int seed)
    {
        this.host = host;
        random = new Random(seed);
    }

    public int Presses { get; private set; }
    public int Escapes { get; private set; }
    public int Returns { get; private set; }

    public void Step()
    {
        var scene = host.Engine.Scene!;
        if (scene.Number != GameScenes.Game)
            LeaveMenu();
        else
            Play();
        host.Step();
    }

    private void LeaveMenu()
    {
        Release();
        if (random.Next(30) != 0)
            return;
        Returns++;
        if (random.Next(2) == 0)
        {
            // the menu's play button stands just above the middle of the screen
            host.PointerDown(640 + random.Next(-100, 100), 413 + random.Next(-25, 25));
            held = true;
        }
        else
        {
            host.Load(GameScenes.Game);
        }
    }

    private void Play()
    {
        if (keyHeld >= 0)
        {
            if (random.Next(3) == 0)
            {
                host.KeyUp(keyHeld);
                keyHeld = -1;
            }
        }
        else if (random.Next(25) == 0)
        {
            // Escape rarely, so that most of the time goes to playing
            var key = Keys[random.Next(Keys.Length - 1)];
            if (random.Next(40) == 0)
            {
                key = KeyCodes.Escape;
                Escapes++;
            }
            host.KeyDown(key);
            keyHeld = key;
        }

        if (held)
        {
            var r = random.Next(6);
            if (r == 0)
            {
                Release();
            }
            else if (r < 4)
            {
                x = Math.Clamp(x + random.Next(-60, 61), 0, 1280);
                y = Math.Clamp(y + random.Next(-60, 61), 0, 720);
                host.PointerMove(x, y);
            }
        }
        else if (random.Next(4) == 0)
        {
            x = random.Next(1281);
            y = random.Next(721);
            host.PointerDown(x, y);
            held = true;
            Presses++;
        }
    }

    private void Release()
    {
        if (!held)
            return;
        host.PointerUp(x, y);
        held = false;
    }
}
