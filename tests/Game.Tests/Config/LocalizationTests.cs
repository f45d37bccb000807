/*
 * Checks how the display language follows from Application.SystemCulture and how a text id becomes
 * the text of that language's column. A test sets the static culture first and then asks
 * Localization, so the order of those two steps matters. The base class reloads the shipped tables
 * before a test and puts the culture back after it, so a test may change both freely.
 */
using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.Config;

public sealed class LocalizationTests : TableTestBase
{
    /// <summary>
    /// Region or script picks the Chinese variant: zh-SG folds to "chinese" like zh-CN, while zh-HK
    /// and zh-Hant-MO are traditional. The empty name makes the invariant culture, which has no
    /// language and so answers "unknown".
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "chinese")]
    [InlineData("zh-Hans", "chinese")]
    [InlineData("zh-SG", "chinese")]
    [InlineData("zh", "chinese")]
    [InlineData("zh-TW", "chinesetraditional")]
    [InlineData("zh-HK", "chinesetraditional")]
    [InlineData("zh-Hant-MO", "chinesetraditional")]
    [InlineData("ja-JP", "japanese")]
    [InlineData("ko-KR", "korean")]
    [InlineData("en-GB", "english")]
    [InlineData("fr-FR", "french")]
    [InlineData("pt-BR", "portuguese")]
    [InlineData("nb-NO", "norwegian")]
    [InlineData("", "unknown")]
    public void The_language_is_the_system_cultures_with_both_chinese_names_folded(string culture, string language)
    {
        Application.SystemCulture = new CultureInfo(culture);

        Assert.Equal(language, Localization.GetLanguage());
    }

    [Fact]
    public void Before_folding_the_simplified_and_plain_chinese_names_differ()
    {
        // Folding is a second step after naming: zh-CN gives "chinesesimplified", which Fold turns
        // into "chinese", the name that plain zh has from the start. The traditional name passes
        // through unchanged.
        Assert.Equal("chinesesimplified", Localization.SystemLanguageName(new CultureInfo("zh-CN")));
        Assert.Equal("chinese", Localization.SystemLanguageName(new CultureInfo("zh")));
        Assert.Equal("chinese", Localization.Fold("chinesesimplified"));
        Assert.Equal("chinesetraditional", Localization.Fold("chinesetraditional"));
    }

    [Theory]
    [InlineData("zh-CN", "关闭")]
    [InlineData("zh-TW", "關閉")]
    [InlineData("en-US", "Close")]
    [InlineData("ja-JP", "閉じる")]
    [InlineData("ko-KR", "닫기")]
    [InlineData("fr-FR", "Close")]
    [InlineData("de-DE", "Close")]
    [InlineData("", "Close")]
    public void Texts_come_from_the_languages_column_and_english_for_every_other_language(string culture, string text)
    {
        Application.SystemCulture = new CultureInfo(culture);

        Assert.Equal(text, Localization.GetLocalizeString("@Common_Close"));
    }

    [Fact]
    public void The_language_is_read_again_on_every_lookup()
    {
        Application.SystemCulture = new CultureInfo("ja-JP");
        string ja = Localization.GetLocalizeString("@4072");
        Application.SystemCulture = new CultureInfo("en-US");

        // No reset stands between the two lookups, so a language or text cached by the first would
        // make them equal.
        Assert.NotEqual(ja, Localization.GetLocalizeString("@4072"));
        Assert.Equal("No video is ready. Please try again later.", Localization.GetLocalizeString("@4072"));
    }

    /// <summary>
    /// Ids match exactly: a trailing space or a different case finds no row. TryLocalize still
    /// fills its out value with the id, so a caller can show it without testing the result.
    /// </summary>
    [Theory]
    [InlineData("@NoSuchText")]
    [InlineData("@4072 ")]
    [InlineData("@common_locked")]
    [InlineData("plain words")]
    [InlineData("")]
    public void An_id_without_a_row_answers_itself(string id)
    {
        Assert.Equal(id, Localization.GetLocalizeString(id));
        Assert.False(Localization.TryLocalize(id, out string shown));
        Assert.Equal(id, shown);
    }

    [Fact]
    public void An_empty_cell_gives_an_empty_text_without_falling_back_to_english()
    {
        // The cells are the key, Chinese, traditional Chinese, English, Japanese and Korean, so
        // the Japanese one is empty here. The row exists, hence TryLocalize answers true.
        LocalizationTemplate.SetSerializeCsv("@x%^%%^%繁%^%English%^%%^%한");
        Application.SystemCulture = new CultureInfo("ja-JP");

        Assert.Equal("", Localization.GetLocalizeString("@x"));
        Assert.True(Localization.TryLocalize("@x", out string shown));
        Assert.Equal("", shown);
    }

    [Fact]
    public void Screen_texts_are_replaced_only_when_they_are_ids_with_a_row()
    {
        Application.SystemCulture = new CultureInfo("ko-KR");

        Assert.True(Localization.TryLocalize("@Common_Locked", out string locked));
        Assert.Equal("아직 잠겨 있습니다", locked);
        Assert.False(Localization.TryLocalize("Level 3", out string plain));
        Assert.Equal("Level 3", plain);
    }

    [Fact]
    public void The_coin_offer_text_is_a_format_with_one_placeholder_in_every_language()
    {
        foreach (string culture in new[] { "zh-CN", "zh-TW", "en", "ja", "ko" })
        {
            Application.SystemCulture = new CultureInfo(culture);
            // A translation without the placeholder loses the 1500, and one that asks for a second
            // argument makes Format throw.
            string text = string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizeString("@4052"), 1500);
            Assert.Contains("1500", text);
        }
    }
}
