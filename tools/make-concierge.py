#!/usr/bin/env python3
"""Writes content/Assets/ConciergeInfo.json: the concierge's menu groups and its lines for every relation level."""
import json, os


def row(text, func, jump, label, rel=0, voice=("", 0)):
    """A choice: its text, function, the group it jumps to (or None), its talk, the relation level it needs and
    its spoken form (dictionary, word)."""
    return (text, func, jump, label, voice[0], voice[1], rel, "")


# one group a block; a block ends with a separator row. jumps name a group by key, resolved to its first row.
groups = [
    ("top", [
        row("アラーム", "JUMPGROUP", "alarm", "ALARM"),
        row("予定", "JUMPGROUP", "calendar", "CALENDAR"),
        row("メモ", "JUMPGROUP", "memo", "MEMO"),
        row("天気", "JUMPGROUP", "weather", "WEATHER"),
        row("ほかのこと", "JUMPGROUP", "more", "WITH_KUON", rel=2),
        row("おわり", "EXIT", None, "END"),
    ]),
    ("alarm", [
        row("目覚ましを設定する", "FUNC_WAKEUP", None, "WAKEUP"),
        row("お知らせアラーム", "FUNC_SITUATION", None, "SITUATION"),
        row("お知らせをぜんぶオフ", "FUNC_ALLOFF", None, "ALL_OFF"),
        row("もどる", "JUMPGROUP", "top", "RETURN"),
    ]),
    ("calendar", [
        row("今日の予定", "FUNC_TODAYSCHEDULE", None, "CALENDAR"),
        row("これからの予定", "FUNC_LATERSCHEDULE", "next", "CALENDAR"),
        row("予定を追加する", "FUNC_CREATESCHEDULE", None, "ADD_SCHEDULE"),
        row("もどる", "JUMPGROUP", "top", "RETURN"),
    ]),
    ("next", [
        row("つぎの予定", "FUNC_NEXTSCHEDULE", None, "CALENDAR"),
        row("この予定を変える", "FUNC_CHANGESHEDULE", None, "CHANGE_SCHEDULE"),
        row("もどる", "JUMPGROUP", "calendar", "RETURN"),
    ]),
    ("memo", [
        row("メモを見る", "FUNC_LOOKMEMO", None, "LOOK_MEMO"),
        row("<Tab1Name>に書く", "FUNC_MEMOTAB1", None, "ADD_MEMO"),
        row("<Tab2Name>に書く", "FUNC_MEMOTAB2", None, "ADD_MEMO"),
        row("<Tab3Name>に書く", "FUNC_MEMOTAB3", None, "ADD_MEMO"),
        row("もどる", "JUMPGROUP", "top", "RETURN"),
    ]),
    ("weather", [
        row("明日の天気", "FUNC_WEATHER_TOMORROW", "weathermore", "WEATHER_TOMORROW"),
        row("今日の天気", "FUNC_WEATHER_TODAY", "weathermore", "WEATHER_TODAY"),
        row("週間天気", "FUNC_WEATHER_WEEK", None, "WEATHER_DETAIL"),
        row("もどる", "JUMPGROUP", "top", "RETURN"),
    ]),
    ("weathermore", [
        row("くわしく見る", "FUNC_WEATHER_YES", None, "NONE"),
        row("だいじょうぶ", "FUNC_WEATHER_NO", None, "END"),
    ]),
    ("more", [
        row("カメラ", "FUNC_CAMERA", None, "CAMERA", rel=2),
        row("お着替え", "FUNC_CLOSET", None, "CLOSET", rel=2),
        row("思い出", "FUNC_MEMORY", None, "MEMORY", rel=3),
        row("ショップ", "FUNC_SHOP", None, "SHOP", rel=2),
        row("つぎへ", "JUMPGROUP", "more2", "WITH_KUON", rel=2),
        row("もどる", "JUMPGROUP", "top", "RETURN"),
    ]),
    ("more2", [
        row("ダイエット", "FUNC_DIET", None, "DIET", rel=2),
        row("キッチンタイマー", "FUNC_KITCHEN", None, "KITCHEN", rel=2),
        row("くじびき", "FUNC_LOTTERY", None, "LOTTERY", rel=2),
        row("おきがえ", "FUNC_OKIGAE_DIALOG", "okigae", "OKIGAE_ISSHONI", rel=11),
        row("もどる", "JUMPGROUP", "more", "RETURN"),
    ]),
    ("okigae", [
        row("デート", "FUNC_OKIGAE_DATING", None, "OKIGAE_DATING", rel=11),
        row("リラックス", "FUNC_OKIGAE_RELAX", None, "OKIGAE_RELAX", rel=11),
        row("しっかり", "FUNC_OKIGAE_STEADY", None, "OKIGAE_STEADY", rel=11),
        row("こだわり設定", "FUNC_OKIGAE_FIXING", None, "OKIGAE_FIXING", rel=11),
        row("やめておく", "FUNC_OKIGAE_END", None, "OKIGAE_END", rel=11),
        row("もどる", "JUMPGROUP", "more2", "RETURN"),
    ]),
    # opened by voice: the first group with a spoken form. A keyword choice shows only while voice input is
    # possible, so the touch groups above carry none.
    ("voicetop", [
        row("アラーム", "JUMPGROUP", "alarm", "ALARM", voice=("set3", 40)),
        row("予定", "JUMPGROUP", "calendar", "CALENDAR", voice=("set3", 41)),
        row("メモ", "JUMPGROUP", "memo", "MEMO", voice=("set3", 42)),
        row("天気", "JUMPGROUP", "voiceweather", "WEATHER", voice=("set3", 52)),
        row("おわり", "EXIT", None, "END"),
    ]),
    ("voiceweather", [
        row("明日の天気", "FUNC_WEATHER_TOMORROW", "weathermore", "WEATHER_TOMORROW", voice=("set3", 52)),
        row("今日の天気", "FUNC_WEATHER_TODAY", "weathermore", "WEATHER_TODAY"),
        row("週間天気", "FUNC_WEATHER_WEEK", None, "WEATHER_DETAIL"),
        row("もどる", "JUMPGROUP", "voicetop", "RETURN"),
    ]),
]

start = {}
n = 1
for key, rows in groups:
    start[key] = n
    n += len(rows) + 1  # and its separator

choices = []
for key, rows in groups:
    for (text, func, jump, label, dic, word, rel, code) in rows:
        choices.append({"choice": text, "func": func, "jump": start[jump] if jump else 0, "talkLabel": label,
                        "VoiceDic": dic, "VoiceWord": word, "Relation": rel, "functionCode": code})
    choices.append({"choice": "", "func": "SEPARATOR", "jump": 0, "talkLabel": "NONE", "VoiceDic": "", "VoiceWord": 0, "Relation": 0, "functionCode": ""})

# label: lines (several lines of one talk joined by "|"); a list gives alternatives drawn in turn
lines = {
    "START": ["なにか手伝えることある？", "どうしたの？なんでも言ってね", "呼んだ？クオンにまかせて"],
    "END": ["またいつでも呼んでね"],
    "WEATHER_START": ["お天気のこと、知りたい？"],
    "ALARM": ["アラームのことだね。どうする？"],
    "WAKEUP": ["目覚ましの画面を開くね"],
    "SITUATION": ["お知らせアラームの画面を開くね"],
    "ALL_OFF": ["お知らせアラームをぜんぶオフにしたよ"],
    "RETURN": ["ほかに聞きたいことはある？"],
    "CALENDAR": ["予定のことだね"],
    "NO_TODAY_SCHEDULE": ["今日はこのあと予定が入ってないみたい。のんびりできるね"],
    "END_TODAY_SCHEDULE": ["今日の予定はこれでぜんぶだよ"],
    "NO_LATER_SCHEDULE": ["この先の予定はまだないみたい"],
    "END_LATER_SCHEDULE": ["これからの予定はこれでぜんぶ"],
    "CHANGE_SCHEDULE": ["その予定を開くね"],
    "ADD_SCHEDULE": ["新しい予定を書きこもう"],
    "MEMO": ["メモだね。見る？それとも書く？"],
    "LOOK_MEMO": ["メモの画面を開くね"],
    "ADD_MEMO": ["忘れないうちに書いておこう"],
    "WITH_KUON": ["ほかにもいろいろできるよ"],
    "CAMERA": ["いっしょに写真を撮ろう！"],
    "MEMORY": ["思い出を見かえそうか"],
    "CLOSET": ["お着替えするね。ちょっと待ってて"],
    "LOTTERY": ["くじびき、なにが当たるかな"],
    "REPORT_TODAY_SCHEDULE": ["<EventCount>つめは、<EventTime><EventName>だよ"],
    "REPORT_LATER_SCHEDULE": ["<EventDay>、<EventTime><EventName>があるよ"],
    "DIET": ["ダイエットの記録、いっしょにつけよう"],
    "KITCHEN": ["お料理の時間だね"],
    "WEATHER_TODAY": ["今日のお天気を見てくるね"],
    "WEATHER_TOMORROW": ["明日のお天気を見てくるね"],
    "WEATHER": ["お天気だね。いつのを知りたい？"],
    "WEATHER_MORE": ["もっとくわしく見る？"],
    "WEATHER_DETAIL": ["一週間のお天気を出すね"],
    "VOICE_WEATHER_END": ["お天気はこんな感じだよ"],
    "SHOP": ["ショップに行こう。なにか見つかるかな"],
    "OKIGAE_ISSHONI": ["いっしょにお着替えしよう。どんなときの服にする？"],
    "OKIGAE_DATING": ["デートだね。とびきりかわいくするね"],
    "OKIGAE_RELAX": ["のんびりできる服にするね"],
    "OKIGAE_STEADY": ["きちんとした服にするね"],
    "OKIGAE_FIXING": ["変えたくないところを教えてね"],
    "OKIGAE_END": ["また今度、いっしょに選ぼうね"],
}

talks = []
for level in range(0, 12):
    for label, alts in lines.items():
        for text in alts:
            parts = text.split("|")
            for i, part in enumerate(parts):
                talks.append({"talkLabel": label, "relation": level, "personality": -1, "text": part,
                              "voiceId": -1, "voiceId2": -1, "motionNo": -1, "next": i < len(parts) - 1})

def block(name, rows):
    return '"' + name + '": [\n' + ",\n".join("  " + json.dumps(r, ensure_ascii=False) for r in rows) + "\n ]"

here = os.path.dirname(os.path.abspath(__file__))
out = os.path.join(here, "..", "content", "Assets", "ConciergeInfo.json")
with open(out, "w", encoding="utf-8") as f:
    f.write("{\n " + block("ChoiceList", choices) + ",\n " + block("Talk", talks) + "\n}\n")
print(out, len(choices), "choice rows,", len(talks), "talk rows")
