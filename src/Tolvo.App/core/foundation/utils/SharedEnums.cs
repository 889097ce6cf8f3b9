namespace com.TolvoTech.Tolvo3D.Scripts.Common;

// Enumerations that several areas share. Their values travel by member name in JSON and in queries,
// so the names are part of the wire.

public enum Cabin { None = -1, Exercise = 0, Focus = 1, Sleep = 2 }

public enum EntityType { PlaceableItem = 0, PlaceableItemSkin = 1, AccessoryItem = 2, Cabin = 3, GameItem = 4, Avatar = 5 }

public enum ActivityType { Focus = 0, Exercise = 1, Sleep = 2 }

public enum ModuleType
{
    None = 0, Todo = 1, Focus = 2, Exercise = 3, Sleep = 4, DailyCheckIn = 5, HabitCheckIn = 6, AnswerBook = 7,
    DrawCard = 8, Share = 9, Placement = 10, ClickTolvo = 11, ClickOre = 12, ClickShip = 13, EnterCabin = 14,
}

public enum HabitCheckInType { Exercise = 0, Focus = 1, Sleep = 2, Life = 3, Socialize = 4, Mood = 5, Study = 6, Other = 7 }

public enum CompareType { ne = 0, eq = 1, gt = 2, ge = 3, lt = 4, le = 5 }

public enum PeriodType { Day = 0, Week = 1, Month = 2, Year = 3 }
