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

    /// <summary>Most touches a frame can hold: far above any screen's fingers.</summary>
    public const int MaxTouches = 64;

    /// <summary>
    /// Reads the packed frames through without playing them: null when they hold exactly
    /// <paramref name="frameCount"/> frames in the form a recorder writes, else why not. A replay is
    /// checked whole before it plays, so a cut or garbled one is refused rather than played partly.
    /// Each step reads at least one byte, so a small file is checked in a moment whatever it claims.
    /// </summary>
    public static string? Check(byte[] data, int frameCount, int maxFrames)
    {
        int at = 0;
        long frames = 0;
        try
        {
            while (at < data.Length)
            {
                byte flags = data[at++];
                if (flags == Repeat)
                {
                    ulong n = ReadVar(data, ref at);
                    if (n == 0 || n > (ulong)maxFrames)
                    {
                        return $"is damaged (a run of {n} repeated frames)";
                    }

                    frames += (long)n;
                }
                else
                {
                    if (flags == 0 || (flags & Repeat) != 0)
                    {
                        return $"is damaged (a frame no recorder writes at byte {at - 1} of its frames)";
                    }

                    if ((flags & FrameTime) != 0)
                    {
                        float time = Float(System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at, 4)));
                        at += 4;
                        if (!float.IsFinite(time) || time < 0f)
                        {
                            return "is damaged (a frame time that is no time)";
                        }
                    }

                    if ((flags & Keys) != 0)
                    {
                        for (int i = 0; i < 6; i++)
                        {
                            ReadVar(data, ref at);
                        }
                    }

                    if ((flags & Touches) != 0)
                    {
                        ulong n = ReadVar(data, ref at);
                        if (n > MaxTouches)
                        {
                            return $"is damaged (a frame of {n} touches)";
                        }

                        for (ulong i = 0; i < n; i++)
                        {
                            ReadVar(data, ref at);
                            if (data[at++] > (byte)TouchPhase.Canceled)
                            {
                                return "is damaged (a touch in no phase)";
                            }

                            at += 8;
                        }
                    }

                    at += (flags & Tilt) != 0 ? 12 : 0;
                    at += (flags & PointerAt) != 0 ? 8 : 0;
                    if ((flags & PointerButtons) != 0 && data[at++] > (PointerDownBit | PointerPressedBit | PointerReleasedBit))
                    {
                        return "is damaged (pointer buttons no recorder writes)";
                    }

                    at += (flags & Screen) != 0 ? 8 : 0;
                    if (at > data.Length)
                    {
                        return "is damaged (its last frame is cut off)";
                    }

                    frames++;
                }

                if (frames > maxFrames)
                {
                    return $"is damaged (more than the {maxFrames} frames a replay may have)";
                }
            }
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return "is damaged (its last frame is cut off)";
        }
        catch (InvalidDataException e)
        {
            return $"is damaged ({e.Message})";
        }

        return frames == frameCount ? null : $"is damaged (its frames hold {frames} frames, not the {frameCount} it says)";
    }

    private static ulong ReadVar(byte[] data, ref int at)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = data[at++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }

        throw new InvalidDataException("a number of more than 64 bits");
    }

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
