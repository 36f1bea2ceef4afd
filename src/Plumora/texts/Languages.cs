using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Texts;

// Placeholder surface; the label table and the picker fill this in.
public sealed class Languages : Component
{
    public Template? PlaneLanguage;
    public int NoLang;
    public TextLabel[] SetTextLang = [];
    public Click1[] LanguagesBut = [];

    public string GetLabel(string s) => s;
}
