using System.Text;

namespace Kivo;

/// <summary>
/// A one-pass CSV reader that hands each line, split into fields, to a callback. Its rules are
/// deliberately simple and fixed, since the shipped tables rely on them: carriage returns are
/// dropped everywhere; a double quote opens quoting anywhere in a field (and is not kept); inside
/// quotes two double quotes give one, and a lone one closes quoting; commas and line feeds end
/// fields only outside quotes. Text ending in a carriage return, an open quote or a separator
/// inside quotes loses its last line.
/// </summary>
public sealed class CSVReader
{
    /// <summary>
    /// One delivered line. The list is reused and emptied as soon as the callback returns: copy
    /// any fields to keep.
    /// </summary>
    public delegate void ReadLineDelegate(int line_index, List<string> line);

    public static void LoadFromString(string file_contents, ReadLineDelegate line_reader)
    {
        ArgumentNullException.ThrowIfNull(file_contents);
        ArgumentNullException.ThrowIfNull(line_reader);
        var length = file_contents.Length;
        var field = new StringBuilder();
        var line = new List<string>();
        var quoted = false;
        var lineIndex = 0;
        var i = 0;

        void EndField(bool deliver)
        {
            line.Add(field.ToString());
            field.Clear();
            if (!deliver) return;
            line_reader(lineIndex, line);
            line.Clear();
            lineIndex++;
        }

        while (i < length)
        {
            var c = file_contents[i++];
            var isLast = i == length;
            switch (c)
            {
                case '\r':
                    break;
                case '"' when !quoted:
                    quoted = true;
                    break;
                case '"':
                    if (isLast)
                    {
                        quoted = false;
                        EndField(deliver: true);
                    }
                    else if (file_contents[i] == '"')
                    {
                        field.Append('"');
                        i++;
                    }
                    else
                    {
                        quoted = false;
                    }
                    break;
                case ',' or '\n' when quoted:
                    field.Append(c);
                    break;
                case ',' or '\n':
                    EndField(deliver: c == '\n' || isLast);
                    break;
                default:
                    field.Append(c);
                    if (isLast) EndField(deliver: true);
                    break;
            }
        }
    }
}
