namespace Kuon.Data.Master;

/// <summary>The jobs a user can choose when making the user.</summary>
public static class UserDataBase
{
    public enum Job
    {
        OfficeWorker = 0,
        HomeMaker = 1,
        Student = 2,
        Other = 3,
    }

    public static readonly IReadOnlyList<string> JobEnName = ["OfficeWorker", "HomeMaker", "Student", "Other"];
    public static readonly IReadOnlyList<string> JobName = ["会社員", "主婦", "学生", "その他"];
}
