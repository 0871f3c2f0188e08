#!/usr/bin/env python3
"""Writes content/Assets/ConciergeInfo.json: the concierge's menu groups and its lines for every relation level."""
import json, os

# one group a block; a block ends with a separator row. jumps name a group by key, resolved to its first row.
groups = [
    ("top", [
        ("アラーム", "JUMPGROUP", "alarm", "ALARM", "", 0, 0, ""),
        ("予定", "JUMPGROUP", "calendar", "CALENDAR", "", 0, 0, ""),
        ("メモ", "JUMPGROUP", "memo", "MEMO", "", 0, 0, ""),
        ("天気", "JUMPGROUP", "weather", "WEATHER", "", 0, 0, ""),
        ("ほかのこと", "JUMPGROUP", "more", "WITH_KUON", "", 0, 2, ""),
        ("おわり", "EXIT", None, "END", "", 0, 0, ""),
    ]),
    ("alarm", [
        ("目覚ましを設定する", "FUNC_WAKEUP", None, "WAKEUP", "", 0, 0, ""),
        ("お知らせアラーム", "FUNC_SITUATION", None, "SITUATION", "", 0, 0, ""),
        ("お知らせをぜんぶオフ", "FUNC_ALLOFF", None, "ALL_OFF", "", 0, 0, ""),
        ("もどる", "JUMPGROUP", "top", "RETURN", "", 0, 0, ""),
    ]),
    ("calendar", [
        ("今日の予定", "FUNC_TODAYSCHEDULE", None, "CALENDAR", "", 0, 0, ""),
        ("これからの予定", "FUNC_LATERSCHEDULE", "next", "CALENDAR", "", 0, 0, ""),
        ("予定を追加する", "FUNC_CREATESCHEDULE", None, "ADD_SCHEDULE", "", 0, 0, ""),
        ("もどる", "JUMPGROUP", "top", "RETURN", "", 0, 0, ""),
    ]),
    ("next", [
        ("つぎの予定", "FUNC_NEXTSCHEDULE", None, "CALENDAR", "", 0, 0, ""),
        ("この予定を変える", "FUNC_CHANGESHEDULE", None, "CHANGE_SCHEDULE", "", 0, 0, ""),
        ("もどる", "JUMPGROUP", "calendar", "RETURN", "", 0, 0, ""),
    ]),
    ("memo", [
        ("メモを見る", "FUNC_LOOKMEMO", None, "LOOK_MEMO", "", 0, 0, ""),
        ("<Tab1Name>に書く", "FUNC_MEMOTAB1", None, "ADD_MEMO", "", 0, 0, ""),
        ("<Tab2Name>に書く", "FUNC_MEMOTAB2", None, "ADD_MEMO", "", 0, 0, ""),
        ("<Tab3Name>に書く", "FUNC_MEMOTAB3", None, "ADD_MEMO", "", 0, 0, ""),
        ("もどる", "JUMPGROUP", "top", "RETURN", "", 0, 0, ""),
    ]),
    ("weather", [
        ("明日の天気", "FUNC_WEATHER_TOMORROW", "weathermore", "WEATHER_TOMORROW", "", 0, 0, ""),
        ("今日の天気", "FUNC_WEATHER_TODAY", "weathermore", "WEATHER_TODAY", "", 0, 0, ""),
        ("週間天気", "FUNC_WEATHER_WEEK", None, "WEATHER_DETAIL", "", 0, 0, ""),
        ("もどる", "JUMPGROUP", "top", "RETURN", "", 0, 0, ""),
    ]),
    ("weathermore", [
        ("くわしく見る", "FUNC_WEATHER_YES", None, "NONE", "", 0, 0, ""),
        ("だいじょうぶ", "FUNC_WEATHER_NO", None, "END", "", 0, 0, ""),
    ]),
    ("more", [
        ("カメラ", "FUNC_CAMERA", None, "CAMERA", "", 0, 2, ""),
        ("お着替え", "FUNC_CLOSET", None, "CLOSET", "", 0, 2, ""),
        ("思い出", "FUNC_MEMORY", None, "MEMORY", "", 0, 3, ""),
        ("ショップ", "FUNC_SHOP", None, "SHOP", "", 0, 2, ""),
        ("つぎへ", "JUMPGROUP", "more2", "WITH_KUON", "", 0, 2, ""),
        ("もどる", "JUMPGROUP", "top", "RETURN", "", 0, 0, ""),
    ]),
    ("more2", [
        ("ダイエット", "FUNC_DIET", None, "DIET", "", 0, 2, ""),
        ("キッチンタイマー", "FUNC_KITCHEN", None, "KITCHEN", "", 0, 2, ""),
        ("くじびき", "FUNC_LOTTERY", None, "LOTTERY", "", 0, 2, ""),
        ("おきがえ", "FUNC_OKIGAE_DIALOG", "okigae", "OKIGAE_ISSHONI", "", 0, 11, ""),
        ("もどる", "JUMPGROUP", "more", "RETURN", "", 0, 0, ""),
    ]),
    ("okigae", [
        ("デート", "FUNC_OKIGAE_DATING", None, "OKIGAE_DATING", "", 0, 11, ""),
        ("リラックス", "FUNC_OKIGAE_RELAX", None, "OKIGAE_RELAX", "", 0, 11, ""),
        ("しっかり", "FUNC_OKIGAE_STEADY", None, "OKIGAE_STEADY", "", 0, 11, ""),
        ("こだわり設定", "FUNC_OKIGAE_FIXING", None, "OKIGAE_FIXING", "", 0, 11, ""),
        ("やめておく", "FUNC_OKIGAE_END", None, "OKIGAE_END", "", 0, 11, ""),
        ("もどる", "JUMPGROUP", "more2", "RETURN", "", 0, 0, ""),
    ]),
    # opened by voice: the first group with a spoken form. A keyword choice shows only while voice input is
    # possible, so the touch groups above carry none.
    ("voicetop", [
        ("アラーム", "JUMPGROUP", "alarm", "ALARM", "set3", 40, 0, ""),
        ("予定", "JUMPGROUP", "calendar", "CALENDAR", "set3", 41, 0, ""),
        ("メモ", "JUMPGROUP", "memo", "MEMO", "set3", 42, 0, ""),
        ("天気", "JUMPGROUP", "voiceweather", "WEATHER", "set3", 52, 0, ""),
        ("おわり", "EXIT", None, "END", "", 0, 0, ""),
    ]),
    ("voiceweather", [
        ("明日の天気", "FUNC_WEATHER_TOMORROW", "weathermore", "WEATHER_TOMORROW", "set3", 52, 0, ""),
        ("今日の天気", "FUNC_WEATHER_TODAY", "weathermore", "WEATHER_TODAY", "", 0, 0, ""),
        ("週間天気", "FUNC_WEATHER_WEEK", None, "WEATHER_DETAIL", "", 0, 0, ""),
        ("もどる", "JUMPGROUP", "voicetop", "RETURN", "", 0, 0, ""),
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
