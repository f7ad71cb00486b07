using System.Globalization;
using System.Text;
using Microsoft.CodeAnalysis.CSharp;

namespace Chordway.Tools.CatalogGenerator
{
    /// <summary>Turns folder and asset names into C# member names.</summary>
    internal static class IdentifierNaming
    {
        /// <summary>What a name with no usable character at all becomes.</summary>
        public const string EmptyNameReplacement = "_";

        /// <summary>
        /// The bare identifier for <paramref name="name"/>: spaces become underscores, characters that
        /// cannot stand in an identifier are dropped, runs of underscores collapse to one, and a name that
        /// cannot start an identifier (a digit, for example) gets a leading underscore.
        /// </summary>
        /// <remarks>The result carries no '@'; <see cref="Escape"/> adds it where the name is a keyword.</remarks>
        public static string ToIdentifier(string name)
        {
            var builder = new StringBuilder(name.Length + 1);
            foreach (char c in name)
            {
                char mapped = c == ' ' ? '_' : c;
                if (!IsKeptCharacter(mapped))
                {
                    continue;
                }

                if (mapped == '_' && builder.Length > 0 && builder[builder.Length - 1] == '_')
                {
                    continue;
                }

                builder.Append(mapped);
            }

            if (builder.Length == 0)
            {
                return EmptyNameReplacement;
            }

            if (!SyntaxFacts.IsIdentifierStartCharacter(builder[0]))
            {
                builder.Insert(0, '_');
            }

            return builder.ToString();
        }

        /// <summary>The identifier as it must be written in source: with '@' when it is a reserved keyword.</summary>
        public static string Escape(string identifier) =>
            SyntaxFacts.GetKeywordKind(identifier) != SyntaxKind.None ? "@" + identifier : identifier;

        /// <summary>Whether <paramref name="typeName"/> is a dotted C# type name such as "Scripts.LevelAssets.LevelData".</summary>
        public static bool IsQualifiedTypeName(string typeName)
        {
            if (typeName.Length == 0)
            {
                return false;
            }

            foreach (string part in typeName.Split('.'))
            {
                if (!SyntaxFacts.IsValidIdentifier(part) || SyntaxFacts.GetKeywordKind(part) != SyntaxKind.None)
                {
                    return false;
                }
            }

            return true;
        }

        // Formatting characters are legal in identifiers but invisible, so two names could differ only by them.
        private static bool IsKeptCharacter(char c) =>
            SyntaxFacts.IsIdentifierPartCharacter(c) && CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format;
    }
}
