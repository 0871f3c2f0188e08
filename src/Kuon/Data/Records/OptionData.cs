/*
 * Holds the user's settings for sound, text, vibration, voice, weather and reminders as plain
 * values. The field initialisers are the defaults, in force when SaveData creates a new OptionData
 * at first launch or when a stored record has none. Nothing here marks a change; SaveData always
 * reports itself as needing a save, so a new value goes out with the next write.
 */
namespace Kuon.Data.Records;

/// <summary>Every user option; setters store what they are given.</summary>
public sealed class OptionData
{
    private int bgmID;
    /// <summary>
    /// Volume and its on/off check are separate fields, so switching the sound off leaves the
    /// chosen level in place.
    /// </summary>
    private float bgmVolume = 0.87f;
    private float seVolume = 1f;
    private float voiceVolume = 1f;
    private bool bgmCheck = true;
    private bool seCheck = true;
    private bool voiceCheck = true;
    private bool textManual = true;
    private float textSpeed = 0.663f;
    private bool energySaving;
    private bool vibration = true;
    private bool haptics = true;
    private bool gyro = true;
    /// <summary>
    /// Read by ProductData.HasCanPlayIdlingVoice, which also requires a relation level above 10.
    /// </summary>
    private bool idlingVoice = true;
    private WeatherOption weatherOption = new();
    private bool useVoice = true;
    private float voiceRecoParam = 0.5f;
    private bool remindCalendar = true;
    private bool remindMemo = true;
    private bool albumLoadNew = true;

    public int BGMId { get => bgmID; set => bgmID = value; }
    public float BGMVolume { get => bgmVolume; set => bgmVolume = value; }
    public float SEVolume { get => seVolume; set => seVolume = value; }
    public float VoiceVolume { get => voiceVolume; set => voiceVolume = value; }
    public bool BGMCheck { get => bgmCheck; set => bgmCheck = value; }
    public bool SECheck { get => seCheck; set => seCheck = value; }
    public bool VoiceCheck { get => voiceCheck; set => voiceCheck = value; }
    public bool TextManual { get => textManual; set => textManual = value; }
    public float TextSpeed { get => textSpeed; set => textSpeed = value; }
    public bool EnergySaving { get => energySaving; set => energySaving = value; }
    public bool Vibration { get => vibration; set => vibration = value; }
    public bool HapticsVibration { get => haptics; set => haptics = value; }
    public bool Gyro { get => gyro; set => gyro = value; }
    public bool IdlingVoice { get => idlingVoice; set => idlingVoice = value; }
    public WeatherOption WeatherOption { get => weatherOption; set => weatherOption = value; }
    public bool UseVoice { get => useVoice; set => useVoice = value; }
    public float VoiceRecoParam { get => voiceRecoParam; set => voiceRecoParam = value; }
    public bool RemindCalendar { get => remindCalendar; set => remindCalendar = value; }
    public bool RemindMemo { get => remindMemo; set => remindMemo = value; }
    public bool AlbumLoadNew { get => albumLoadNew; set => albumLoadNew = value; }
}
