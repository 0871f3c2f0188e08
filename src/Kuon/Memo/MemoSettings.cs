namespace Kuon.Memo;

/// <summary>The names the three memo tabs start with.</summary>
public static class MemoSettings
{
    public const string tab1NameInitialValue = "お買い物";
    public const string tab2NameInitialValue = "やること";
    public const string tab3NameInitialValue = "その他";
}
