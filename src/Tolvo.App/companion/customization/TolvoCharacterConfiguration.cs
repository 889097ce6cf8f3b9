/*
 * Holds the data of a creature's look: the enums of its choices, the record of its fields, and the
 * wrapper that is loaded from and sent to the backend. TolvoCustomizationSystem creates a wrapper
 * with a default record, lets the questionnaire write its answers into that record, and saves both
 * together. Field and member names are therefore shared with stored JSON and the questionnaire,
 * and changing one affects looks that are already saved.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo
{
    /// <summary>
    /// The hair table refers to these members by name or number, so renaming or renumbering one
    /// must be matched there.
    /// </summary>
    public enum HairType { None = -1, Mohawk = 0, OneSide = 1, PlaneHair = 2, WolfTail = 3, BearEar = 4, HorseTail = 5 }

#pragma warning disable CA1707, IDE1006 // the lower-case names are the saved form
    public enum BallShapeType { Sphere = 0, Cube = 1, cylinder = 2, olive = 3 }
#pragma warning restore CA1707, IDE1006

    /// <summary>
    /// Questionnaire scripts reach this enum by its type name, which registerEnums in
    /// TolvoCustomizationSystem registers along with the other enums of the look.
    /// </summary>
    public enum MainBodyTexture { Normal = 0, Galaxy = 1, Polygon = 2, Sky = 3, ColorFlow = 4 }

    public enum EyesBackgroundTexType { Normal = 0, Stars = 1, RoundedTriangle = 2, Hexagon = 3, Mosaic = 4, Snow = 5 }

    public enum EyesGradientType { Natural = 0, TopEyeShadow = 1, DownEyeShadow = 2, HalfSplit = 3 }

    public enum EyesGradientDirection { TopToBottom = 0, BottomToTop = 1 }

    public enum FacePaintType
    {
        Normal = 0, FacePaint1 = 1, FacePaint2 = 2, FacePaint3 = 3, FacePaint4 = 4, FacePaint5 = 5,
        FacePaint6 = 6, FacePaint7 = 7, FacePaint8 = 8, FacePaint9 = 9, FacePaint10 = 10, FacePaint11 = 11,
    }

    public enum FaceShapeType { Normal = 0, Round = 1, Square = 2, Triangle = 3, Tear = 4 }

    public enum BallMotionType { Random = 0, Ellipse1 = 1, Ellipse2 = 2, Rose = 3, LemniscateMotion = 4 }
}

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization
{
    /// <summary>Hair and a head item clash when they cover a common part of the head.</summary>
    public static class HairPositionExt
    {
        /// <summary>
        /// Each bit stands for a part of the head: 3 and 2 share bit 2 and clash, while 1 and 2
        /// share none. A position of 0 clashes with nothing, not even itself.
        /// </summary>
        public static bool ConflictsWith(this HairPosition position, HairPosition other) => (position & other) != 0;
    }

    /// <summary>One row of the hair table: which part of the head a hair model covers.</summary>
    public sealed class HairInfo
    {
        public HairType id;
        public HairPosition position;
    }

    /// <summary>
    /// The creature's looks. Every edit starts from a fresh record, so a field nobody set keeps the default below.
    /// </summary>
#pragma warning disable CA1051 // a plain record of fields: the questionnaire assigns them by name
    public sealed class TolvoCharacterConfiguration
    {
        public int seed = -1;
        /// <summary>
        /// JSON matches fields by name: after a rename, a value stored under the old name would
        /// land in unknown and the field would keep its default.
        /// </summary>
        public HairType hairType = HairType.Mohawk;
        public Color hairColor = new(0, 0, 1, 1);
        public BallShapeType hairShapeType = BallShapeType.Sphere;
        public float hairScale = 1;
        public float hairBlendIntensity = 0.3f;
        public MainBodyTexture mainBodyTexture = MainBodyTexture.Polygon;
        public Color bodyColor = new(0, 1, 1, 1);
        public BallShapeType bodyShapeType = BallShapeType.Sphere;
        public float bodyScale = 0.5f;
        public Color handColor = new(0, 1, 0, 1);
        public BallShapeType handShapeType = BallShapeType.Cube;
        public float handScale = 1;
        public float handBlendIntensity = 1;
        public EyesBackgroundTexType eyesBackgroundTexType = EyesBackgroundTexType.Snow;
        public EyesGradientType eyesGradientType = EyesGradientType.Natural;
        public EyesGradientDirection eyesGradientDirection = EyesGradientDirection.TopToBottom;
        public Color eyesGradientTopCol = new(0, 1, 1, 1);
        /// <summary>
        /// Channels run from 0 to 1, so 235 of 255 becomes about 0.92. The f suffix matters:
        /// integer division would give 0.
        /// </summary>
        public Color eyesGradientBottomCol = new(1, 235f / 255f, 4f / 255f, 1);
        public float eyesSize = 0.5f;
        public float eyesDistance = 1;
        public FacePaintType facePaintType = FacePaintType.Normal;
        public FaceShapeType faceShapeType = FaceShapeType.Normal;
        public float faceShapeSize = 1;
        public Color tailColor = new(1, 0, 1, 1);
        public BallShapeType tailShapeType = BallShapeType.Sphere;
        public float tailScale = 0.02f;
        public float tailBlendIntensity = 0.36f;
        public Color floatingBallsColor = new(1, 0, 0, 1);
        public int floatingBallsCount = 1;
        /// <summary>
        /// The initializer is needed wherever the default is not the enum's zero member; without it
        /// a new record would start with Random.
        /// </summary>
        public BallMotionType floatingBallsMotionType = BallMotionType.Ellipse2;
        public BallShapeType floatingBallsShapeType = BallShapeType.Cube;
        public float floatingBallsColorDelta = 1;
        public float floatingBallsScale = 0.32f;
        public float floatingBallsBlendIntensity = 0.42f;

        /// <summary>Members of a stored look that this version does not know, as they came; an edit keeps them.</summary>
        [JsonExtensionData]
        public IDictionary<string, Newtonsoft.Json.Linq.JToken>? unknown { get; set; }

        /// <summary>
        /// The copy is shallow: both records share one unknown dictionary, so a key added through
        /// either shows in both.
        /// </summary>
        public TolvoCharacterConfiguration Clone() => (TolvoCharacterConfiguration)MemberwiseClone();
    }

    /// <summary>The saved appearance: the record and the questionnaire's chosen answers.</summary>
    public sealed class TolvoCustomizationData
    {
        /// <summary>
        /// Starts as a default record but can become null, so readers check it, and
        /// EndQuestionnaire puts in a new record before applying answers.
        /// </summary>
        public TolvoCharacterConfiguration? conf = new();
        /// <summary>
        /// Maps question id to choice id. EndQuestionnaire fills it from the questionnaire; it
        /// stays null for a look made by ResetUserData.
        /// </summary>
        public Dictionary<string, string>? answerIdMap;

        /// <summary>
        /// Kept out of the JSON because the value lives in conf and is stored there once.
        /// </summary>
        [JsonIgnore]
        public int seed
        {
            get => conf?.seed ?? -1;
            // Without a record the value is dropped silently: after setting 7 the getter still
            // answers -1.
            set { if (conf != null) conf.seed = value; }
        }
    }
#pragma warning restore CA1051

    /// <summary>One floating ball as the renderer lays it out; never stored.</summary>
    public readonly record struct FloatingBallConfiguration(
        Color color, float size, BallMotionType motionType, System.Numerics.Vector3 orbitRotation, float radius, float speed);
}
