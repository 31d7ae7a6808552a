using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Dialog;

/// <summary>
/// Draws a text that mixes Chinese with Latin letters and digits (the testers' panels): the game's font has no
/// Chinese glyphs and the Chinese font no Latin ones, so the text is laid out as runs side by side, each in a font
/// that has it. The title field keeps the whole text (for lookups) and stops drawing it itself.
/// </summary>
public static class MixedScript
{
    /// <summary>The Chinese font as the panels register it (its own atlas of the characters they show).</summary>
    public const string ChineseFont = "TestPanelChinese";

    public const string FontFile = "fonts/FallbackSans.ttf";

    public const string RunName = "mixedRun";

    private static readonly HashSet<char> Registered = new();

    public static bool IsChinese(char c) => c is >= '\u3000' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Replaces the runs drawn for <paramref name="title"/> with those of <paramref name="text"/>; a text without Chinese draws as it is.</summary>
    public static void Show(UIText title, string text)
    {
        if (title.parent is not { } row) return;
        for (var i = row.numChildren - 1; i >= 0; i--)
            if (row.GetChildAt(i) is { name: RunName } old)
            {
                row.RemoveChild(old);
                old.Dispose();
            }
        if (!text.Any(IsChinese))
        {
            title.alpha = 1f;
            return;
        }
        EnsureFont(text);
        // The field stays for its text and size; the runs draw in its place.
        title.alpha = 0f;
        var line = 0;
        foreach (var part in text.Split('\n'))
        {
            foreach (var r in Runs(part))
            {
                var run = MakeRun(title, r);
                run.data = line;
                row.AddChild(run);
            }
            line++;
        }
        Layout(title);
    }

    /// <summary>
    /// Places the runs of <paramref name="title"/> by their widths now; run each frame, since the widths are known
    /// only once the Chinese font has been loaded. True when the row had to grow for its lines.
    /// </summary>
    public static bool Layout(UIText title)
    {
        if (title.parent is not UIComponent row) return false;
        var runs = row.children.OfType<UIText>().Where(r => r.name == RunName).ToList();
        if (runs.Count == 0) return false;
        var lines = runs.Max(r => (int)r.data!) + 1;
        var lineHeight = title.fontSize * 1.35f;
        // A field placed by its pivot (a centred tip) has its box that far up and left of its position.
        var left = title.x - (title.pivotAsAnchor ? title.pivotX * title.width : 0f);
        var boxTop = title.y - (title.pivotAsAnchor ? title.pivotY * title.height : 0f);
        var top = Math.Max(boxTop, boxTop + (title.height - lines * lineHeight) / 2f);
        for (var l = 0; l < lines; l++)
        {
            var inLine = runs.Where(r => (int)r.data! == l).ToList();
            var width = inLine.Sum(Width);
            var x = left + title.align switch
            {
                TextAlign.Center => (title.width - width) / 2f,
                TextAlign.Right => title.width - width,
                _ => 0f,
            };
            foreach (var run in inLine)
            {
                run.SetXY(x, top + l * lineHeight + (lineHeight - run.textHeight) / 2f);
                x += Width(run);
            }
        }
        var needed = top - boxTop + lines * lineHeight + 10f;
        if (needed <= row.height) return false;
        row.height = needed;
        return true;
    }

    /// <summary>The width of the widest line of runs drawn for <paramref name="title"/>; 0 when it draws itself.</summary>
    public static float LineWidth(UIText title)
    {
        if (title.parent is not UIComponent row) return 0f;
        var runs = row.children.OfType<UIText>().Where(r => r.name == RunName).ToList();
        return runs.Count == 0 ? 0f : runs.GroupBy(r => (int)r.data!).Max(g => g.Sum(Width));
    }

    // The Chinese font advances about 0.8 em a glyph; measuring them is only right once their atlas is loaded, which the layout
    // cache of a text does not notice.
    private static float Width(UIText run) => run.font == ChineseFont ? run.text.Length * run.fontSize * 0.8f : run.textWidth;

    private static UIText MakeRun(UIText title, (string text, bool chinese) run) => new()
    {
        name = RunName,
        text = run.text,
        fontSize = title.fontSize,
        textColor = title.textColor,
        font = run.chinese ? ChineseFont : title.font,
        autoSize = TextAutoSize.Both,
        singleLine = true,
        touchable = false,
    };

    // Maximal runs of one script.
    private static IEnumerable<(string, bool)> Runs(string line)
    {
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && IsChinese(line[i]) == IsChinese(line[start])) continue;
            if (i > start) yield return (line[start..i], IsChinese(line[start]));
            start = i;
        }
    }

    // The Chinese font is loaded with the characters shown so far; a new character reloads it once.
    private static void EnsureFont(string text)
    {
        var added = false;
        foreach (var c in text)
            if (IsChinese(c)) added |= Registered.Add(c);
        if (!added) return;
        var path = Resources.Find(FontFile);
        if (path == null)
        {
            Log.Error("MixedScript: no font file " + FontFile + "; Chinese texts draw as question marks");
            return;
        }
        UIConfig.RegisterFont(ChineseFont, path, new string(Registered.Order().ToArray()));
    }

    /// <summary>Forgets the characters loaded (a world reset forgets the fonts).</summary>
    public static void Reset() => Registered.Clear();
}
