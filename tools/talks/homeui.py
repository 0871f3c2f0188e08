# The home interface's talks: the study bar's first visit and the situation reminders at 60, 30, 10 and 5 minutes (entries 0..3).
_REMIND = {
    "OutRemind": "おでかけ",
    "TrainRemind": "でんしゃ",
    "TaskRemind": "おしごと",
    "StudyRemind": "べんきょう",
    "FreeRemind": "よてい",
}
_MINUTES = ["いちじかん", "さんじゅっぷん", "じゅっぷん", "ごふん"]

HOME = {
    "TutorialEx": ("Order", [lines("べんきょうのじかんだね。いっしょにがんばろう")]),
    **{ident: ("Order", [lines(f"{what}まで、あと{m}だよ") for m in _MINUTES]) for ident, what in _REMIND.items()},
}
