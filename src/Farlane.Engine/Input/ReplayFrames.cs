namespace Farlane.Engine;

/// <summary>
/// How a replay packs its frames. Each frame is a flags byte saying what changed since the frame before,
/// then only what changed; a frame with nothing new is not written at all but counted, and a run of such
/// frames is one marker byte and its length. A minute of play is a few kilobytes before compression.
/// </summary>
internal static class ReplayFrames
{
    public const byte FrameTime = 1 << 0;
    public const byte Keys = 1 << 1;
    public const byte Touches = 1 << 2;
    public const byte Tilt = 1 << 3;
    public const byte PointerAt = 1 << 4;
    public const byte PointerButtons = 1 << 5;
    public const byte Screen = 1 << 6;

    /// <summary>Followed by the number of frames that repeat the frame before (with no touches).</summary>
    public const byte Repeat = 0x80;

    public const byte PointerDownBit = 1;
    public const byte PointerPressedBit = 2;
    public const byte PointerReleasedBit = 4;

    public static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    public static float Float(int bits) => BitConverter.Int32BitsToSingle(bits);

    public static byte PointerFlags(InputSnapshot s) =>
        (byte)((s.PointerDown ? PointerDownBit : 0) | (s.PointerPressed ? PointerPressedBit : 0) | (s.PointerReleased ? PointerReleasedBit : 0));

    /// <summary>What a frame holds besides its touches; the recorder keeps the frame before, the player the frame ahead.</summary>
    public struct State
    {
        public int Time;
        public UInt128 Down;
        public UInt128 Held;
        public UInt128 Up;
        public Vec3 Tilt;
        public Vec2 Pointer;
        public byte Buttons;
        public Vec2 Screen;
    }
}
