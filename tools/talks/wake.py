# The talks of the alarm, the waking sequence and the night: entries as the home plays them.
SLOTS = ["まだくらいね", "きょうもいちにち、がんばろうね", "もうおひるだよ", "もうよるだよ"]

HOME = {
    "Alarm": ("Order", [lines("おきて！ あさだよ！", "まだねてるの？ ちこくしちゃうよ"), lines("もう、おきてってば！")]),
    "Morning": ("Order", [lines(f"おはよう。{s}") for s in SLOTS] + [lines("ふわあ……ぜんぜんねたりないよ")]),
    "MorningLate": ("Order", [lines(f"やっとおきた。ねぼすけさん。{s}") for s in SLOTS]),
    "MorningSchedule": ("Order", [
        lines(L("きょうは{0}があるよ。わすれないでね", reading="きょうのよてい、わすれないでね")),
        lines(L("{0}、もうはじまってるよ！", reading="よてい、もうはじまってるよ！")),
        lines(L("ほかにも{0}けん、よていがあるよ。カレンダー、みる？", reading="ほかにもよていがあるよ。カレンダー、みる？")),
        lines("きょうはよていがないね。のんびりしよう"),
        lines("きょうもいちにち、がんばろうね"),
        lines("いそがしいいちにちになりそうだね。ファイト！"),
    ]),
    "MorningDate": ("Order", [lines(L(f"きょうは{{0}}がつ{{1}}にち、{w}ようびだよ", reading=f"きょうは{w}ようびだよ")) for w in ["にち", "げつ", "か", "すい", "もく", "きん", "ど"]]),
    "WeatherHighTouch": ("Order", [
        lines(L("{0}がつ{1}にち、きょうのてんきは{2}。こうすいかくりつは{3}だよ", reading="きょうのてんき、いっしょにみてみよう")),
        lines("てんきのはなし、しよっか"),
        lines(L("いまのきおんは{0}。{1}", reading="いまのきおん、みてみて")),
        lines("{0}"),
        lines("ごめんね、きょうのてんきはわからないの"),
    ]),
    "SetAlarm": ("Order", [
        lines(L("きょうは、どんないちにちだった？", statement="if:いいいちにちだった,SETALARM_GOOD_0,いまいちだった,SETALARM_BAD_0")),
        lines("それじゃあ、おやすみなさい"),
        lines("あとごふんだけだよ……すう"),
        # the sleep bar outside the bedtime window asks first: choices 0 and 2 go to bed
        [L("もうねるの？", statement="if:おやすみ,_end,まだおきてる,_end,このままねる,_end")],
    ]),
    "NightChangeOfClothes": ("Order", [
        lines("ねるまえに、きがえよっか"),
        lines("おはなしするなら、きがえてくるね"),
        lines("おきがえしてくるね"),
        lines("パジャマにきがえたよ"),
        lines("きがえたよ。きょうのふく、どう？"),
    ]),
    # by situation category (Outing .. Free); the last entry also serves several alarms at once
    "SituAlarm": ("Order", [lines(f"{w}のじかんだよ") for w in ["おでかけ", "しゅうでん", "タスク", "おひるねおわり", "べんきょう"]]
                  + [lines("アラームのじかんだよ。わすれてない？")]),
    "Awake": ("Order", [
        lines("むにゃ……まだねむいよ……"),
        lines("ん……どうしたの？ ねむれないの？"),
        lines("ん……そろそろおきるじかん？"),
        lines("わかった。おやすみ……"),
        lines("じゃあ、もうすこしだけ……"),
    ]),
}

EXTRA_LINES = {
    "SETALARM_GOOD_0": "よかった！ あしたもいいひになるといいね",
    "SETALARM_BAD_0": "そっか……あしたはきっといいひになるよ",
}
