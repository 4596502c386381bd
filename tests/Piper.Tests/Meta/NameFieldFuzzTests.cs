/*
 * Generates random sequences of 1 to 30 edits and applies each to the name field of a freshly
 * launched game. After every edit it checks the field's rules: length, printable characters, whole
 * surrogate pairs and a caret that does not split one.
 */
using System.Text;
using CsCheck;
using Piper.Engine.Input;
using Piper.Tests.Core;

namespace Piper.Tests.Meta;

/// <summary>The start screen's name field under random typing, pasting and editing keys.</summary>
public class NameFieldFuzzTests
{
    private static readonly Key[] EditKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];

    // Letters of several scripts, a character outside the basic plane, controls and halves of one.
    private static readonly string[] Pieces = ["a", "Я", "ё", "😀", "\u0301", "\n", "\t", "\0", "\u2028", "\uD83D", "\uDE00", "  ", "ab😀cd"];

    /// <summary>
    /// Kind 0 types, 1 pastes and 2 presses a key; piece or key goes unused depending on the kind.
    /// </summary>
    private static readonly Gen<(int kind, int piece, int key)> AnyEdit = Gen.Select(Gen.Int[0, 2], Gen.Int[0, Pieces.Length - 1], Gen.Int[0, EditKeys.Length - 1]);

    [Fact]
    public void Whatever_is_typed_the_name_stays_within_16_whole_printable_characters_with_the_caret_between_them()
    {
        AnyEdit.Array[1, 30].Sample(edits =>
        {
            var f = new MatchFixture().Launch();
            var field = f.menu.nameField!;
            f.rt.Input.Press(Key.Tab);
            f.Step();
            f.rt.Input.Release(Key.Tab);
            Assert.True(field.IsFocused);
            foreach (var (kind, piece, key) in edits)
            {
                var text = new StringBuilder();
                // Joins one to three neighbouring pieces, wrapping at the end. Piece 9 gives a
                // lone high half, while piece 8 adds the two halves after U+2028, which together
                // form a whole emoji.
                for (var i = 0; i <= piece % 3; i++) text.Append(Pieces[(piece + i) % Pieces.Length]);
                if (kind == 0) f.rt.Input.TypedText = text.ToString();
                else if (kind == 1) f.rt.Input.PastedText = text.ToString();
                else f.rt.Input.Press(EditKeys[key]);
                f.Step();
                // Cleared after the step so the text is not entered again with the next edit.
                f.rt.Input.TypedText = "";
                f.rt.Input.PastedText = "";
                if (kind == 2) f.rt.Input.Release(EditKeys[key]);

                var name = field.text;
                // Counts runes, not chars: sixteen emoji are allowed although they take 32 chars.
                Assert.True(name.EnumerateRunes().Count() <= 16, $"\"{name}\" is longer than 16 characters");
                Assert.DoesNotContain(name.EnumerateRunes(), r => Rune.IsControl(r) || r.Value is 0x2028 or 0x2029);
                for (var i = 0; i < name.Length; i++)
                {
                    if (char.IsHighSurrogate(name[i])) Assert.True(i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]), $"a lone half at {i} of \"{name}\"");
                    else if (char.IsLowSurrogate(name[i])) Assert.True(i > 0 && char.IsHighSurrogate(name[i - 1]), $"a lone half at {i} of \"{name}\"");
                }
                var caret = field.caretPosition;
                Assert.InRange(caret, 0, name.Length);
                // Position 0 and the end cannot split a pair, so only positions inside the text
                // are tested.
                Assert.False(caret > 0 && caret < name.Length && char.IsLowSurrogate(name[caret]) && char.IsHighSurrogate(name[caret - 1]), "the caret splits a character");
            }
        }, iter: 150);
    }
}
