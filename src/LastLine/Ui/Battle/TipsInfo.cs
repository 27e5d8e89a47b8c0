namespace LastLine.Ui.Battle;

/// <summary>The argument of the toast and of the unlock notice: the text and what kind of line it is.</summary>
public sealed class TipsInfo
{
    public string tips;
    public CommonType commonType;

    public TipsInfo(string tips, CommonType commonType)
    {
        this.tips = tips ?? "";
        this.commonType = commonType;
    }

    public override string ToString() => $"{commonType}: {tips}";
}
