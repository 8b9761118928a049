using ZelvonTools;

namespace ZelvonDrift.UI;

public static class ExtensionArabicMethods
{
    /// <summary>Shaped for display when the right-to-left language is current; otherwise unchanged.</summary>
    public static string TryFixArabic(this string source) =>
        LocalizationResource.CurrentLanguageIndex == LocalizationResource.RightToLeftLanguageIndex ? ArabicShaper.Fix(source) : source;
}
