/*
 * Reads a script line in one pass, where current gathers the argument being built and hasToken
 * tells whether one has begun, so that "" still yields an empty argument. ScriptRunner calls it
 * for each line and skips those without arguments.
 */
using System.Text;

namespace Offroad.App.Automation;

/// <summary>Splits a script line into arguments: spaces separate, double quotes group, \" escapes, # starts a comment.</summary>
public static class ScriptLexer
{
    public static bool TrySplit(string line, out List<string> args, out string error)
    {
        args = new List<string>();
        error = "";
        var current = new StringBuilder();
        bool inQuotes = false, hasToken = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            // Tested before the plain quote, so \" neither opens nor closes a group. A backslash
            // before anything else is an ordinary character.
            if (c == '\\' && i + 1 < line.Length && line[i + 1] == '"')
            {
                current.Append('"');
                hasToken = true;
                i++;
            }
            else if (c == '"')
            {
                inQuotes = !inQuotes;
                hasToken = true;
            }
            else if (!inQuotes && c == '#')
            {
                // Outside quotes # also cuts a word short: a#b gives a.
                break;
            }
            else if (!inQuotes && char.IsWhiteSpace(c))
            {
                if (hasToken) { args.Add(current.ToString()); current.Clear(); hasToken = false; }
            }
            else
            {
                current.Append(c);
                hasToken = true;
            }
        }
        if (inQuotes)
        {
            error = "unclosed double quote";
            return false;
        }
        if (hasToken) args.Add(current.ToString());
        return true;
    }
}
