# The home's answers around the reactions: the greetings by the time since the last visit and the talk after a
# data transfer (the notices of a full count, UIEvent, are in rewards.py).
HOME = {
    # 0 a new day, 1 again the same day, 2 morning, 3 noon, 4 night, 5 three days away, 6 a week, 7 a month
    "Launch": ("Order", [
        lines("きょうもきてくれたんだ。うれしい"),
        lines("またきてくれたの？ ふふ"),
        lines("おはよう。きょうもいちにち、よろしくね"),
        lines("こんにちは。おひるはたべた？"),
        lines("こんばんは。きょうもおつかれさま"),
        lines("ひさしぶり。ちょっとさみしかったよ"),
        lines("いっしゅうかんも、どこいってたの？ まってたんだから"),
        lines("ずっとまってたんだよ……おかえりなさい"),
    ]),
    "HikitugiTalk": ("Order", [lines("あたらしいばしょでも、よろしくね")]),
    "HukiTalk": ("Order", [lines("ふーっ"), lines("おかえりなさい。また、いっしょだね")]),
}
