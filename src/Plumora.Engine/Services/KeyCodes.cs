namespace Plumora.Engine.Services;

public static class KeyCodes
{
    public const int Tab = 9;
    public const int Escape = 27;
    public const int Enter = 13;
    public const int Space = 32;
    public const int D1 = '1';
    public const int D2 = '2';
    public const int D3 = '3';
    public const int D4 = '4';
    public const int C = 'C';
    public const int L = 'L';
    public const int M = 'M';
    public const int U = 'U';
    public const int F11 = 1011;
    /// <summary>Either shift key: with Tab it moves the focus back.</summary>
    public const int Shift = 1016;
    public const int Left = 1037;
    public const int Up = 1038;
    public const int Right = 1039;
    public const int Down = 1040;
    /// <summary>The gamepad's shoulder buttons: the shop tab left and right of the chosen one.</summary>
    public const int PreviousTab = 1201;
    public const int NextTab = 1202;
}
