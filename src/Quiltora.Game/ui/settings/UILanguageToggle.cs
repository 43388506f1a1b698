/*
 * Paints two language labels in opposite colours from one flag, which the caller must pass again
 * after each language change.
 */
using Quiltora.Engine;

namespace Quiltora.Game.UI;

/// <summary>The two-language switch's display: the current language's name in the active colour.</summary>
public sealed class UILanguageToggle : Component
{
    public Color activeColor = Color.White;
    public Color disableColor = new(0.6f, 0.6f, 0.6f, 1f);
    public TextLabel? EnText;
    public TextLabel? RuText;
    public Button? button;

    /// <summary>
    /// False gives EnText disableColor and RuText activeColor; a missing label is skipped.
    /// </summary>
    public void UpdateCurrentLanguage(bool IsEn)
    {
        if (EnText != null)
        {
            EnText.Color = IsEn ? activeColor : disableColor;
        }
        if (RuText != null)
        {
            RuText.Color = IsEn ? disableColor : activeColor;
        }
    }
}
