namespace Shardcup.Platform;

/// <summary>
/// Which code points are set one per em square. The one classification behind both the estimated sizes
/// of headless runs and line breaking, so that a character breaks as it measures: CJK ideographs, kana,
/// hangul and full-width forms are wide (and text made of them may break between any two), the half-width
/// forms (half-width katakana and hangul, half-width symbols) are narrow, emoji are wide.
/// </summary>
public static class CharWidths
{
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x11FF      // hangul jamo
            or >= 0x2E80 and <= 0x303F     // radicals, CJK symbols and punctuation
            or >= 0x3040 and <= 0x31FF     // kana, bopomofo
            or >= 0x3200 and <= 0x4DBF     // enclosed, compatibility, extension A
            or >= 0x4E00 and <= 0x9FFF     // unified ideographs
            or >= 0xAC00 and <= 0xD7AF     // hangul syllables
            or >= 0xF900 and <= 0xFAFF     // compatibility ideographs
            or >= 0xFE30 and <= 0xFE4F     // compatibility forms
            or >= 0xFF00 and <= 0xFF60     // full-width forms (FF61-FFDC are the half-width ones)
            or >= 0xFFE0 and <= 0xFFE6     // full-width signs
            or >= 0x1F000 and <= 0x1FAFF   // emoji and pictographs
            or >= 0x20000 and <= 0x3FFFF;  // supplementary ideographs
}
