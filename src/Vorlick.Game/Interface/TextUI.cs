using System.Globalization;
using Vorlick.Engine;
using Vorlick.Engine.Text;
using Vorlick.Game.Maps;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;

namespace Vorlick.Game.Interface;

/// <summary>
/// Keeps the heads-up texts up to date. Each frame it works out what every field should show from the name
/// of the field's object and rewrites the field only when that differs from what it shows, so a text is
/// rebuilt only when its value moves. Metres are shown with grouped digits in the current culture, with one
/// decimal while the best score is below 1000 and none from then on.
/// </summary>
public sealed class TextUI : Component
{
    /// <summary>Interface text fields.</summary>
    public UIText[] TextUIPool = Array.Empty<UIText>();
    /// <summary>World text fields.</summary>
    public TextRenderer[] TextOBJPool = Array.Empty<TextRenderer>();

    [NotCopied] private readonly char[] _buffer = new char[NumberText.MaxFormattedChars + 16];
    /// <summary>What each interface field was last given (its characters and their count; -1 before the first).</summary>
    [NotCopied] private char[][] _shown = Array.Empty<char[]>();
    [NotCopied] private int[] _shownCount = Array.Empty<int>();

    protected override void Update()
    {
        if (_shown.Length != TextUIPool.Length)
        {
            _shown = new char[TextUIPool.Length][];
            _shownCount = new int[TextUIPool.Length];
            for (int i = 0; i < _shown.Length; i++) { _shown[i] = new char[_buffer.Length]; _shownCount[i] = -1; }
        }
        for (int i = 0; i < TextUIPool.Length; i++)
        {
            var field = TextUIPool[i];
            if (field == null) continue;
            var name = field.gameObject.name;
            if (name == "NicknameText")
            {
                var nick = Nickname;
                if (field.text != nick) field.text = nick;
                _shownCount[i] = -1;
                continue;
            }
            int n = Compose(name, _buffer);
            var had = _shown[i];
            if (_shownCount[i] == n && had.AsSpan(0, n).SequenceEqual(_buffer.AsSpan(0, n))) continue;
            // The characters are handed over as they are: no string is made for a changed value.
            field.SetCharacters(_buffer.AsSpan(0, n));
            _buffer.AsSpan(0, n).CopyTo(had);
            _shownCount[i] = n;
        }
        for (int i = 0; i < TextOBJPool.Length; i++)
        {
            var field = TextOBJPool[i];
            if (field == null) continue;
            var name = field.gameObject.name;
            if (name == "NicknameText") { var nick = Nickname; if (field.text != nick) field.text = nick; continue; }
            int n = Compose(name, _buffer);
            if (!Same(field.text, n)) field.text = new string(_buffer, 0, n);
        }
    }

    /// <summary>True for an object name that the texts give a meaning to.</summary>
    public static bool IsKey(string name) => name switch
    {
        "ScoreText" or "ScoreShadow" or "RecordText" or "RecordTextShadow" or "BestScore" or "HighScoreText"
            or "BananaText" or "GainedCoin" or "NicknameText" or "RankText" or "StageText" or "IngameStagePrev"
            or "IngameStageNext" => true,
        _ => false,
    };

    /// <summary>The nickname as stored, of any length (it is shown as it is, not built in the number buffer).</summary>
    private static string Nickname => DataManager.instance.nowNickname ?? "";

    private bool Same(string current, int n)
    {
        if (current == null || current.Length != n) return false;
        for (int i = 0; i < n; i++)
            if (current[i] != _buffer[i]) return false;
        return true;
    }

    private static int Compose(string key, Span<char> dest)
    {
        var gm = GameManager.instance;
        var data = DataManager.instance;
        float score = gm.ScoreValue;
        float best = data.nowHighScore;
        switch (key)
        {
            case "ScoreText":
            case "ScoreShadow":
            case "RecordText":
            case "RecordTextShadow":
                if (score > 0) return Metres(score, best, dest, 0);
                return Put("0.0M", dest, 0);
            case "BestScore":
            {
                int n = Put("Best ", dest, 0);
                return Metres(MathF.Max(score, best), best, dest, n);
            }
            case "HighScoreText":
                return Metres(best, best, dest, 0);
            case "BananaText":
                return NumberText.Format(data.nowBanana, dest);
            case "GainedCoin":
                return NumberText.Format(gm.CoinValue, dest);
            case "RankText":
                return 0;
            case "StageText":
                return NumberText.Format(data.nowStage + 1, dest);
            case "IngameStagePrev":
                return NumberText.Format(data.nowStage + 1, dest);
            case "IngameStageNext":
                return NumberText.Format(data.nowStage + 2, dest);
            default:
                return Put("null", dest, 0);
        }
    }

    /// <summary>F(v) + "M": grouped digits, one decimal under a best score of 1000, none from 1000.</summary>
    private static int Metres(float v, float best, Span<char> dest, int at)
    {
        int n = NumberText.FormatFixed(v, best < 1000f ? 1 : 0, dest.Slice(at), true, CultureInfo.CurrentCulture);
        return Put("M", dest, at + n);
    }

    private static int Put(string s, Span<char> dest, int at)
    {
        s.AsSpan().CopyTo(dest.Slice(at));
        return at + s.Length;
    }
}
