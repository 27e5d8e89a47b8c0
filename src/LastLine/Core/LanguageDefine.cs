/*
 * Holds fixed integer keys that must equal a row's templateId in the language table, since
 * LocalizationManager.GetLanguageData finds texts by that number and returns "NON ID" for one
 * without a row.
 */
namespace LastLine.Core;

/// <summary>Language-table ids of the select, fail and chapter-reward titles.</summary>
public static class LanguageDefine
{
    public const int SELECT_TITLE = 400001;
    public const int SELECT_TIPS = 400002;
    public const int FAIL_TITLE = 400003;
    public const int FAIL_TIPS = 400004;
    public const int FAIL_BACK = 400005;
    public const int CHAPTER_REWARD_TITLE = 800010;
    public const int CHAPTER_REWARD_TIPS = 800011;
    public const int CHAPTER_REWARD_GET = 800012;
    public const int CHAPTER_REWARD_DONE = 800013;
}
