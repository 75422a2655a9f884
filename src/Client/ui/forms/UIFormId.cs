namespace ZUND
{
    /// <summary>Form ids: rows of the DRUIForm table. Any other id works where an int is taken.</summary>
    public enum UIFormId
    {
        Undefined = 0,
        DialogForm = 101,
        DeveloperForm = 102,
        LoadingForm = 103,
        NoticeForm = 104,
        ConnectForm = 105,
        LoginForm = 201,
        HomeForm = 202,
        BattleForm = 203,
    }
}
