using Chordway.Engine;
using Chordway.Engine.UI;

namespace Scripts.UI;

/// <summary>The HUD's score: the level's score counter in decimal digits, updated on every change.</summary>
public sealed class ScoreText : Behaviour
{
    private Text? _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        ScoreManager.OnChangeScore += UpdateScoreText;
    }

    protected override void OnEnable() => UpdateScoreText();

    protected override void OnDestroy() => ScoreManager.OnChangeScore -= UpdateScoreText;

    private void UpdateScoreText()
    {
        if (_text is not null) _text.text = ScoreManager.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
