namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// The line icons: 24-unit drawings, stroke 1.9 with round ends, one colour, tinted where they are drawn.
/// Each member names a sprite "Icons/kebab-name.svg" (ChevronRight: "Icons/chevron-right.svg").
/// </summary>
public enum Icon
{
    // navigation and actions
    Back, Close, Plus, Minus, Check, More, Menu, ChevronLeft, ChevronRight, ChevronUp, ChevronDown,
    Edit, Trash, Search, Filter, Refresh, Share, Logout, Eye, EyeOff, Lock, Unlock,

    // media and time
    Music, Volume, Mute, Play, Pause, Stop, Clock, Alarm, Hourglass, History, Calendar,

    // places and messages
    Home, Cabin, Door, Mail, Bell, Settings, Question, Info, Phone, Camera, Image, Location, User,

    // activities and moods
    Run, Bed, Moon, Sun, FocusRing, Target, Bolt, Heart, Smile, Chart, Flag, Trophy, List,

    // companion, rewards and shop
    Creature, Star, Sparkles, Gift, Coin, Bag, Book, Palette, Hat,

    // furniture
    Sofa, Lamp, Plant,
}

/// <summary>The full-colour pictures of empty states, "Illustrations/kebab-name.svg".</summary>
public enum Illustration
{
    /// <summary>An open box with a smiling star: nothing to do yet.</summary>
    EmptyBox,
    /// <summary>A crescent moon asleep on a cloud: nothing recorded tonight.</summary>
    SleepingMoon,
    /// <summary>A telescope looking for a star: nothing found.</summary>
    Telescope,
    /// <summary>A sealed letter: no mail.</summary>
    EmptyMail,
    /// <summary>A sprout in a pot: no habit yet.</summary>
    Sprout,
    /// <summary>The exercise cabin's dome with its orange ring, on the island.</summary>
    CabinExercise,
    /// <summary>The focus cabin's dome with its antenna and dish.</summary>
    CabinFocus,
    /// <summary>The rest cabin's striped dome under a crescent moon.</summary>
    CabinSleep,
}

public static class IconPaths
{
    public static string Path(this Icon icon) => "Icons/" + Kebab(icon.ToString()) + ".svg";

    public static string Path(this Illustration picture) => "Illustrations/" + Kebab(picture.ToString()) + ".svg";

    static string Kebab(string pascal)
    {
        var sb = new System.Text.StringBuilder(pascal.Length + 4);
        for (var i = 0; i < pascal.Length; i++)
        {
            var c = pascal[i];
            if (char.IsUpper(c) && i > 0) sb.Append('-');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }
}
