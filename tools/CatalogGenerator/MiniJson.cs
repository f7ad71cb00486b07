/*
 * Reads JSON by recursive descent over one string, with a cursor that only moves forward on
 * well-formed text. There are two ways in: one parses the whole document into objects, lists and
 * scalars, the other walks the top-level members and stops at the first string stored under a
 * wanted key. Each call makes its own reader, so calls share no state. The methods that read a
 * value expect the cursor on its first character, whitespace already skipped, and leave it just
 * behind the last one. Every failure is built by Error, which works out line and column from the
 * cursor, so the cursor's place at the throw decides what the user is told.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>Raised for text that is not well-formed JSON; the message says where.</summary>
    internal sealed class JsonFormatException : Exception
    {
        public JsonFormatException(string message)
            : base(message)
        {
        }
    }

    /// <summary>
    /// A small JSON reader: netstandard2.0 compilers carry no JSON library, and the generator needs only
    /// the top-level "$type" of data assets and the plain shape of the order file.
    /// </summary>
    /// <remarks>
    /// Parsed values come back as <see cref="JsonObject"/> (objects), <see cref="List{T}"/> (arrays),
    /// <see cref="string"/>, <see cref="double"/>, <see cref="bool"/> or <c>null</c>.
    /// </remarks>
    internal sealed class MiniJson
    {
        // Deeper nesting than this is treated as malformed rather than risking the compiler's stack.
        private const int MaxDepth = 256;
        private const int HexDigitsInEscape = 4;

        private readonly string _text;
        /// <summary>
        /// Index of the next unread character. It may equal the text's length, which means the end,
        /// so code that indexes the text must check that first.
        /// </summary>
        private int _position;

        private MiniJson(string text)
        {
            _text = text;
        }

        /// <summary>
        /// Finds the string value of <paramref name="property"/> among the top-level object's members,
        /// reading only as far as needed. Returns <c>null</c> when the top level is not an object or has no
        /// such string member.
        /// </summary>
        /// <exception cref="JsonFormatException">The object's text before the member is not well-formed JSON.</exception>
        public static string? FindTopLevelString(string text, string property)
        {
            var reader = new MiniJson(text);
            reader.SkipWhitespace();
            // Empty or blank text fails this length test on purpose and falls through to Expect,
            // so it is reported as malformed rather than answered with null.
            if (reader._position < reader._text.Length && reader._text[reader._position] != '{')
            {
                // Some other JSON value: well-formed or not, it cannot hold a top-level member.
                return null;
            }

            reader.Expect('{');
            reader.SkipWhitespace();
            if (reader.TryConsume('}'))
            {
                return null;
            }

            while (true)
            {
                reader.SkipWhitespace();
                string key = reader.ReadString();
                reader.SkipWhitespace();
                reader.Expect(':');
                reader.SkipWhitespace();
                // The first string under the key wins, while Parse lets the last duplicate win. A
                // matching key with another kind of value is skipped and the search goes on:
                // {"k":1,"k":"A"} gives "A" for k.
                if (key == property && reader.Peek() == '"')
                {
                    // Returning here leaves the rest of the text unread, so errors behind this
                    // member go unreported.
                    return reader.ReadString();
                }

                // The top-level object counts as depth 0, so its members start at 1, the same
                // count ReadObject would give them.
                reader.SkipValue(1);
                reader.SkipWhitespace();
                if (reader.TryConsume('}'))
                {
                    return null;
                }

                // After the comma the loop goes straight to ReadString, which insists on a quote,
                // so a trailing comma before the closing brace is an error.
                reader.Expect(',');
            }
        }

        /// <summary>Parses a whole JSON document.</summary>
        /// <exception cref="JsonFormatException">The text is not well-formed JSON.</exception>
        public static object? Parse(string text)
        {
            var reader = new MiniJson(text);
            reader.SkipWhitespace();
            object? value = reader.ReadValue(0);
            reader.SkipWhitespace();
            // ReadValue stops behind the first complete value, so without this test "1 2" would be
            // accepted as 1.
            if (reader._position != reader._text.Length)
            {
                throw reader.Error("unexpected text after the document");
            }

            return value;
        }

        private object? ReadValue(int depth)
        {
            // The root is depth 0 and each container adds one, so a value at depth 256 still
            // parses and one at 257 throws. The check comes before any descent, which keeps the
            // recursion bounded.
            if (depth > MaxDepth)
            {
                throw Error("nesting is too deep");
            }

            // Peek throws at the end of the text, which is how a missing value, as in {"a":, is
            // caught.
            char next = Peek();
            switch (next)
            {
                case '{':
                    return ReadObject(depth);
                case '[':
                    return ReadArray(depth);
                case '"':
                    return ReadString();
                case 't':
                    ExpectWord("true");
                    return true;
                case 'f':
                    ExpectWord("false");
                    return false;
                case 'n':
                    ExpectWord("null");
                    return null;
                default:
                    // Whatever starts no other kind of value lands here, so ReadNumber also
                    // reports stray characters.
                    return ReadNumber();
            }
        }

        private JsonObject ReadObject(int depth)
        {
            Expect('{');
            var result = new JsonObject();
            SkipWhitespace();
            if (TryConsume('}'))
            {
                return result;
            }

            while (true)
            {
                SkipWhitespace();
                string key = ReadString();
                SkipWhitespace();
                Expect(':');
                SkipWhitespace();
                // Add overwrites the value of a repeated key, so the last one in the text stays.
                result.Add(key, ReadValue(depth + 1));
                SkipWhitespace();
                if (TryConsume('}'))
                {
                    return result;
                }

                Expect(',');
            }
        }

        private List<object?> ReadArray(int depth)
        {
            Expect('[');
            var result = new List<object?>();
            SkipWhitespace();
            // The empty array needs its own test, because the loop below demands a value before it
            // looks for the bracket.
            if (TryConsume(']'))
            {
                return result;
            }

            while (true)
            {
                SkipWhitespace();
                result.Add(ReadValue(depth + 1));
                SkipWhitespace();
                if (TryConsume(']'))
                {
                    return result;
                }

                Expect(',');
            }
        }

        // Skipping checks structure like reading does but builds nothing, so large data assets cost little.
        private void SkipValue(int depth)
        {
            if (depth > MaxDepth)
            {
                throw Error("nesting is too deep");
            }

            char next = Peek();
            if (next == '{' || next == '[')
            {
                // The closing character also records which container this is: the loop reads a key
                // and a colon only when it is a brace.
                char close = next == '{' ? '}' : ']';
                _position++;
                SkipWhitespace();
                if (TryConsume(close))
                {
                    return;
                }

                while (true)
                {
                    SkipWhitespace();
                    if (close == '}')
                    {
                        ReadString();
                        SkipWhitespace();
                        Expect(':');
                        SkipWhitespace();
                    }

                    SkipValue(depth + 1);
                    SkipWhitespace();
                    if (TryConsume(close))
                    {
                        return;
                    }

                    Expect(',');
                }
            }

            // Only scalars get here, so ReadValue does not recurse. The scalar is parsed in full
            // and its result dropped, so a bad number or escape inside a skipped member still
            // throws.
            ReadValue(depth);
        }

        private string ReadString()
        {
            Expect('"');
            var builder = new StringBuilder();
            while (true)
            {
                if (_position >= _text.Length)
                {
                    throw Error("unterminated string");
                }

                // The cursor moves past the character before it is examined, so on the closing
                // quote it already stands behind the string, as callers expect.
                char c = _text[_position++];
                if (c == '"')
                {
                    return builder.ToString();
                }

                if (c < ' ')
                {
                    throw Error("control character in string");
                }

                if (c != '\\')
                {
                    builder.Append(c);
                    continue;
                }

                if (_position >= _text.Length)
                {
                    throw Error("unterminated escape");
                }

                char escape = _text[_position++];
                switch (escape)
                {
                    case '"': builder.Append('"'); break;
                    case '\\': builder.Append('\\'); break;
                    case '/': builder.Append('/'); break;
                    case 'b': builder.Append('\b'); break;
                    case 'f': builder.Append('\f'); break;
                    case 'n': builder.Append('\n'); break;
                    case 'r': builder.Append('\r'); break;
                    case 't': builder.Append('\t'); break;
                    case 'u':
                        // The length test must come first, or Substring would throw its own
                        // exception near the end of the text. AllowHexSpecifier admits no sign or
                        // blanks, so all four characters must be hex digits.
                        if (_position + HexDigitsInEscape > _text.Length
                            || !int.TryParse(_text.Substring(_position, HexDigitsInEscape), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        {
                            throw Error("bad \\u escape");
                        }

                        // Four hex digits always fit one char: 0041 is 65, the letter A. A
                        // character beyond 16 bits arrives as two escapes, and appending both in
                        // turn forms its surrogate pair.
                        builder.Append((char)code);
                        _position += HexDigitsInEscape;
                        break;
                    default:
                        throw Error("bad escape");
                }
            }
        }

        private double ReadNumber()
        {
            int start = _position;
            // The loop only finds where the run of number characters ends; double.TryParse judges
            // it. So 1-2 is collected whole and then rejected.
            while (_position < _text.Length && "+-0123456789.eE".IndexOf(_text[_position]) >= 0)
            {
                _position++;
            }

            if (start == _position
                || !double.TryParse(_text.Substring(start, _position - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            {
                // Going back to the start makes the message point at the number's first character
                // instead of behind it.
                _position = start;
                throw Error("unexpected character");
            }

            return value;
        }

        private void ExpectWord(string word)
        {
            // Text shorter than the word compares as unequal, so a cut-off "tru" fails here. What
            // follows the word is left to the caller, which expects a comma, a closing character
            // or the end.
            if (string.CompareOrdinal(_text, _position, word, 0, word.Length) != 0)
            {
                throw Error("unexpected character");
            }

            _position += word.Length;
        }

        private char Peek()
        {
            if (_position >= _text.Length)
            {
                throw Error("unexpected end of text");
            }

            return _text[_position];
        }

        private bool TryConsume(char c)
        {
            // The end of the text counts as no match rather than an error, so callers can test for
            // a closing character first and let Expect report the end.
            if (_position < _text.Length && _text[_position] == c)
            {
                _position++;
                return true;
            }

            return false;
        }

        private void Expect(char c)
        {
            if (!TryConsume(c))
            {
                throw Error(_position >= _text.Length ? $"expected '{c}' but the text ended" : $"expected '{c}'");
            }
        }

        private void SkipWhitespace()
        {
            while (_position < _text.Length)
            {
                char c = _text[_position];
                // U+FEFF is the byte order mark, which may still lead a decoded text. Skipping it
                // here keeps it from failing as an unexpected character.
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r' && c != '\uFEFF')
                {
                    return;
                }

                _position++;
            }
        }

        private JsonFormatException Error(string what)
        {
            int line = 1;
            int column = 1;
            for (int i = 0; i < _position && i < _text.Length; i++)
            {
                if (_text[i] == '\n')
                {
                    line++;
                    column = 1;
                }
                else
                {
                    column++;
                }
            }

            return new JsonFormatException($"{what} at line {line}, column {column}");
        }
    }

    /// <summary>A parsed JSON object; members keep their file order, a repeated key keeps its last value.</summary>
    internal sealed class JsonObject
    {
        /// <summary>
        /// Holds the same keys as the list below, which exists for the order; Add is the one place
        /// that changes either. Ordinal comparison makes names case-sensitive.
        /// </summary>
        private readonly Dictionary<string, object?> _members = new Dictionary<string, object?>(StringComparer.Ordinal);
        private readonly List<string> _keys = new List<string>();

        /// <summary>The member names in file order.</summary>
        public IReadOnlyList<string> Keys => _keys;

        public void Add(string key, object? value)
        {
            // This test must run before the assignment below, or new keys would never be listed.
            // Adding a, b and a again leaves the order a, b, with a holding its second value.
            if (!_members.ContainsKey(key))
            {
                _keys.Add(key);
            }

            _members[key] = value;
        }

        /// <summary>
        /// A stored JSON null and a missing key both give a null value; only the returned bool
        /// tells them apart.
        /// </summary>
        public bool TryGetValue(string key, out object? value) => _members.TryGetValue(key, out value);
    }
}
