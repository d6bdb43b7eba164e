/*
 * Folds numbers one after another into a 64-bit state, each overload ending in the long one, so
 * the order of the calls counts as much as the values.
 */
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>An FNV-1a hash over the numbers a frame is drawn from; equal hashes mean an unchanged picture.</summary>
internal struct FrameHash
{
    private ulong _value;
    /// <summary>
    /// A default struct is all zeros, so this tells whether the starting basis still has to be put
    /// in.
    /// </summary>
    private bool _started;

    public readonly ulong Value => _started ? _value : 14695981039346656037UL;

    public void Add(long value)
    {
        if (!_started)
        {
            _value = 14695981039346656037UL;
            _started = true;
        }

        ulong v = (ulong)value;
        for (int i = 0; i < 8; i++)
        {
            _value = (_value ^ (v & 0xFF)) * 1099511628211UL;
            v >>= 8;
        }
    }

    public void Add(int value) => Add((long)value);

    /// <summary>
    /// Takes the raw bits, so 0 and -0 hash differently though they compare equal.
    /// </summary>
    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Color color)
    {
        Add(color.R);
        Add(color.G);
        Add(color.B);
        Add(color.A);
    }

    /// <summary>
    /// Skips the fourth column, which is 0, 0, 0, 1 in any affine transform.
    /// </summary>
    public void Add(in Matrix4x4 m)
    {
        Add(m.M11);
        Add(m.M12);
        Add(m.M13);
        Add(m.M21);
        Add(m.M22);
        Add(m.M23);
        Add(m.M31);
        Add(m.M32);
        Add(m.M33);
        Add(m.M41);
        Add(m.M42);
        Add(m.M43);
    }
}
