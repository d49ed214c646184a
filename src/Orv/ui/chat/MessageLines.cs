using HexKnockout.Engine.Rendering;
using HexKnockout.Engine.UI;

namespace HexKnockout.Framework.Ui;

/// <summary>The lines of a message list (chat, lobby chat): at most a given number, the oldest reused for the newest.</summary>
internal static class MessageLines
{
    public static void Add(List<Text> lines, ScrollList? list, Func<ScrollList, Text>? makeLine, int max, string content, Color color)
    {
        Text? line;
        if (lines.Count > 0 && lines.Count >= max)
        {
            line = lines[0];
            lines.RemoveAt(0);
            line.Transform.SetAsLastSibling();
        }
        else if (list != null && makeLine != null)
        {
            line = makeLine(list);
        }
        else
        {
            return;
        }

        line.Content = content;
        line.Color = color;
        line.RichText = true;
        lines.Add(line);
    }
}
