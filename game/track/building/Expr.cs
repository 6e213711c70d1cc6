/*
 * Works out a formula by recursive descent, without building a tree. Evaluate starts a Parser,
 * whose Sum calls Product, then Unary, then Atom, and Atom calls Sum again for brackets; this
 * nesting gives the operators their precedence. All of them move one shared Position forward
 * through the text. Bad input raises a FormatException, which DataNode.AsFloat turns into a fault
 * naming the field.
 */
using System.Globalization;

namespace Racer.Game.Track.Building;

/// <summary>
/// A number of a track data file: a plain number, or a small formula over the tile's measures
/// ("L/2 - 3"; + - * / and brackets, names from the given variables).
/// </summary>
internal static class Expr
{
    public static float Evaluate(string text, IReadOnlyDictionary<string, float> variables)
    {
        var parser = new Parser(text, variables);
        var value = parser.Sum();
        parser.SkipSpaces();
        // Sum stops at the first character it cannot use, so without this test "2 3" would pass as
        // 2.
        if (!parser.AtEnd) throw new FormatException($"unexpected '{text[parser.Position..]}' in '{text}'");
        return value;
    }

    private sealed class Parser(string text, IReadOnlyDictionary<string, float> variables)
    {
        public int Position { get; private set; }

        public bool AtEnd => Position >= text.Length;

        public void SkipSpaces()
        {
            while (!AtEnd && char.IsWhiteSpace(text[Position])) Position++;
        }

        /// <summary>
        /// Skips spaces even when the character does not match, so a failed call may still move
        /// Position, but only to the next character that counts.
        /// </summary>
        private bool Take(char c)
        {
            SkipSpaces();
            if (AtEnd || text[Position] != c) return false;
            Position++;
            return true;
        }

        public float Sum()
        {
            // Working from left to right makes "10 - 4 - 3" come to 3, not 9.
            var value = Product();
            while (true)
            {
                if (Take('+')) value += Product();
                else if (Take('-')) value -= Product();
                else return value;
            }
        }

        private float Product()
        {
            var value = Unary();
            while (true)
            {
                if (Take('*')) value *= Unary();
                else if (Take('/'))
                {
                    var d = Unary();
                    // Float division by zero throws nothing and would give infinity or NaN, so it
                    // is caught here.
                    if (d == 0f) throw new FormatException($"division by zero in '{text}'");
                    value /= d;
                }
                else return value;
            }
        }

        /// <summary>
        /// Signs bind tighter than * and /, and may be repeated: "2*-3" is -6 and "--3" is 3.
        /// </summary>
        private float Unary() => Take('-') ? -Unary() : Take('+') ? Unary() : Atom();

        private float Atom()
        {
            SkipSpaces();
            if (Take('('))
            {
                var inner = Sum();
                if (!Take(')')) throw new FormatException($"a ')' is missing in '{text}'");
                return inner;
            }
            var start = Position;
            if (!AtEnd && (char.IsDigit(text[Position]) || text[Position] == '.'))
            {
                while (!AtEnd && (char.IsDigit(text[Position]) || text[Position] == '.')) Position++;
                // Exponents are not scanned: "1e3" stops after the 1 and Evaluate rejects the
                // rest. "1.2.3" is scanned whole and fails in Parse.
                return float.Parse(text[start..Position], NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            while (!AtEnd && (char.IsLetter(text[Position]) || text[Position] == '_')) Position++;
            // Names hold letters and underscores only, so "L2" reads as L with a stray 2. An empty
            // name means no operand was found, as at the end of "3 +".
            var name = text[start..Position];
            if (name.Length == 0) throw new FormatException($"a number is missing in '{text}'");
            return variables.TryGetValue(name, out var v) ? v : throw new FormatException($"'{name}' is not a known measure in '{text}' (known: {string.Join(", ", variables.Keys)})");
        }
    }
}
