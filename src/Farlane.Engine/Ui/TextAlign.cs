/*
 * Lists the alignments for Text, whose own default is Center.
 */
namespace Farlane.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
