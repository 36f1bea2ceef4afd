namespace Plumora.Engine.Services;

public static class KeyCodes
{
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
}
