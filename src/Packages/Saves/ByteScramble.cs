namespace Electoral.Packages;

/// <summary>
/// The save file's optional scramble: each byte is shifted, modulo 256, by an amount made from its position and the
/// total length. It has no key and hides the text from a casual look only.
/// </summary>
internal static class ByteScramble
{
    public static void Scramble(byte[] bytes)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] = unchecked((byte)(bytes[i] + Shift(i, bytes.Length)));
    }

    public static void Unscramble(byte[] bytes)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] = unchecked((byte)(bytes[i] - Shift(i, bytes.Length)));
    }

    private static byte Shift(int position, int length) => unchecked((byte)((uint)position * 31u + (uint)length * 17u + 101u));
}
