namespace Game.Model;

/// <summary>What a tutorial lesson teaches; the special ones are kept in <c>User.finishTeachers</c> once done.</summary>
public enum LessonType
{
    DragToMerge = 1,
    TapTap = 2,
    Special_OrderFinish = 100,
    Special_DeskClick = 101,
    Special_LevelUp = 102,
    Special_MoveBag = 103,
    Special_OpenStore = 104,
    Special_OpenPeopleLeave = 105,
    Special_Build_HomeClick = 201,
    Special_Build_TaskClick = 202,
    Special_Build_ItemClick = 203,
    Special_Build_GameClick = 204,
    Invalid = 999,
}
