using PoseParty.Engine;

namespace Core;

/// <summary>One possible feedback text: its words and colour (the alpha is the animation's).</summary>
[Serializable]
public class QX_FeedbackSystem_FeedbackData
{
    public string feedback = string.Empty;
    public Color color = Color.white;
}

/// <summary>The texts of one feedback type.</summary>
[Serializable]
public struct QX_FeedbackSystem_Feedback
{
    public FeedbackType feedbackType;
    public List<QX_FeedbackSystem_FeedbackData> feedBackPool;
}

/// <summary>The feedback texts of the game: one entry per type that has texts.</summary>
public sealed class QX_FeedbackSystem_FeedbackInfo : DataAsset
{
    public List<QX_FeedbackSystem_Feedback> feedBacks = [];
}
