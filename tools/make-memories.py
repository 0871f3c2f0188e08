#!/usr/bin/env python3
"""Writes the album's letters (content/Assets/LetterInfo.json: the title and body sheets; the page sheet is kept
as it is) and memories (content/Assets/ReminiscenceInfo.json). Their talk scripts are tools/talks/memories.py
(tools/make-talks.py). A letter's title rows and body rows pair up in order within each personality, so the two
lists below keep the same PersonalID at the same place. Run from anywhere: tools/make-memories.py
"""
import json, os

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ASSETS = os.path.join(ROOT, "content", "Assets")

# (tag, need level, key, personalities, title, body); titles use \n, bodies \r\n, both <name> and <fname>
LETTERS = [
    ("Level11", 11, 50010, "", "<name>へ\nいつもありがとう",
     "<name>へ\r\nいつもありがとう。\r\nあなたといる毎日[まいにち]が、わたしの宝物[たからもの]です。\r\nクオンより"),
    ("ForYou", 11, 50020, "", "<fname>家[け]の\n<name>へ",
     "ちょっと照れくさいけど、手紙[てがみ]を書[か]いてみました。\r\n<fname>さんちの<name>、これからもよろしくね。"),
    ("Developer01", 11, 50030, "0,1,2", "開発手記[かいはつしゅき]1",
     "クオンがはじめて笑[わら]った日[ひ]のことを、いまでも覚[おぼ]えています。\r\nこの子[こ]があなたのそばで、すこしずつ育[そだ]っていきますように。"),
    ("Developer02", 11, 50040, "4", "開発手記[かいはつしゅき]2",
     "おねえさんのクオンは、ほんとうは少[すこ]しだけ甘[あま]えたがりです。\r\nたまには、あなたから声[こえ]をかけてあげてください。"),
    ("Developer03", 11, 50050, "", "開発手記[かいはつしゅき]3",
     "おやすみの前[まえ]に聞[き]こえるクオンの声[こえ]は、何度[なんど]も録[と]りなおしました。\r\n今夜[こんや]も、いい夢[ゆめ]を見[み]られますように。"),
    ("Developer04", 11, 50060, "", "開発手記[かいはつしゅき]4",
     "クローゼットの服[ふく]は、どれもクオンに似合[にあ]うように選[えら]びました。\r\nお気[き]に入[い]りの一着[いっちゃく]が見[み]つかったら、うれしいです。"),
    ("DearUser", 11, 50070, "0", "<name>へ\nふたりのこれから",
     "<name>へ\r\nさいごまで、わたしのおはなしを聞[き]いてくれてありがとう。\r\nこれからも、となりで笑[わら]っていてね。"),
    ("DearUserServant", 11, 50080, "1", "あなたのために",
     "あなたの役[やく]に立[た]てるのが、わたしのしあわせです。\r\nなんでも言[い]ってくださいね。"),
    ("DearUserYandere", 11, 50090, "2", "ずっと、ずっと",
     "ほかのだれかじゃなくて、わたしを見[み]ていてね。\r\nずっと、ずっといっしょだよ。"),
    ("DearUserBokutotu", 11, 50100, "5", "うまく言[い]えないけれど",
     "……うまく言[い]えないけど。\r\nあなたがいてくれて、よかった。"),
]


def plain(s):
    """The text as shown: the readings in brackets are for the voices only, and letters have none."""
    import re
    return re.sub(r"\[[^\]]*\]", "", s)


FUNCTION, EFFECT = "Function", "Effect"


def title(name, tag, absolute, keys=(), kinds=()):
    return {"category": name, "categoryTag": tag, "isAbsolute": absolute, "containsType": list(kinds), "funcIds": list(keys)}


def sub(name, main, tag, keys=(), kinds=()):
    return {"category": name, "categoryMainTag": main, "categoryTag": tag, "containsType": list(kinds), "funcIds": list(keys)}


def memory(name, tag, main, text, file, level, personality, ident, no, keys=(), kinds=(), absolute=False):
    return {"category": name, "categoryTag": tag, "isAbsolute": absolute, "containsType": list(kinds), "funcIds": list(keys),
            "categoryMainTag": main, "title": text, "fileName": file, "relationLevel": level, "personalID": personality,
            "identifier": ident, "no": no}


TITLES = [
    title("メインストーリー", "DefaultStory", True),
    title("ダイエット", "Diet", False, [60010], [FUNCTION]),
    title("キッチン", "Kitchen", False, [60020], [FUNCTION]),
    title("追加ストーリー", "Anniversary", False, [70010, 70020, 70030, 70040], [FUNCTION] * 4),
    # the lessons are listed from the start; the last one waits for the completed training (an effect key)
    title("ボイストレーニング", "VoiceTraining", True),
]

SUBTITLES = [
    sub("ふつう", "Anniversary", "Anniversary0", [70010], [FUNCTION]),
    sub("けなげ", "Anniversary", "Anniversary1", [70020], [FUNCTION]),
    sub("いちず", "Anniversary", "Anniversary2", [70030], [FUNCTION]),
    sub("ぼくとつ", "Anniversary", "Anniversary5", [70040], [FUNCTION]),
    sub("レッスン1", "VoiceTraining", "VoiceTraining0"),
    sub("レッスン3", "VoiceTraining", "VoiceTraining2"),
    sub("修了", "VoiceTraining", "VoiceTraining6"),
]

MEMORIES = [
    memory("メインストーリー", "DefaultStory", "DefaultStory", "はじめまして", "kuon-memory", 1, "Normal", "Memory", 1),
    memory("メインストーリー", "DefaultStory", "DefaultStory", "<name>と\n朝ごはん", "kuon-memory", 2, "Normal", "Memory", 0),
    memory("メインストーリー", "DefaultStory", "DefaultStory", "雨の日のないしょ話", "kuon-memory", 3, "Normal", "Memory", 2),
    memory("ダイエット", "Diet", "Diet", "いっしょにがんばろう", "kuon-diet", 2, "Normal", "DietTutorial", 0, [60010], [FUNCTION]),
    memory("キッチン", "Kitchen", "Kitchen", "はじめてのお料理", "kuon-kitchentimer", 2, "Normal", "KitchenTimerTutorial", 0, [60020], [FUNCTION]),
    memory("ふつう", "Anniversary0", "Anniversary", "あの日のこと", "kuon-memory", 11, "Normal", "AddMemoryA", 0, [70010], [FUNCTION]),
    memory("ふつう", "Anniversary0", "Anniversary", "決意", "kuon-memory", 11, "Normal", "AddMemoryA", 1, [70010], [FUNCTION]),
    memory("けなげ", "Anniversary1", "Anniversary", "より一層の愛を", "kuon-memory", 11, "Servant", "AddMemoryA", 2, [70020, 30060], [FUNCTION] * 2),
    memory("いちず", "Anniversary2", "Anniversary", "変化と成長", "kuon-memory", 11, "Yandere", "AddMemoryA", 3, [70030, 30070], [FUNCTION] * 2),
    memory("ぼくとつ", "Anniversary5", "Anniversary", "あなたと生きる", "kuon-memory", 11, "Bokutotu", "AddMemoryA", 4, [70040, 30080], [FUNCTION] * 2),
    memory("レッスン1", "VoiceTraining0", "VoiceTraining", "名前を呼んで", "kuon-voice", 1, "Normal", "VoiceRecoStory0", 0),
    memory("レッスン3", "VoiceTraining2", "VoiceTraining", "クオンにきいてみよう", "kuon-memory-voice", 3, "Normal", "AddMemoryVoice", 2),
    memory("修了", "VoiceTraining6", "VoiceTraining", "<name>とおはなし", "kuon-memory-voice", 7, "Normal", "AddMemoryVoice", 3, [90130], [EFFECT]),
]


def rows(sheet, items):
    return f' "{sheet}": [\n' + ",\n".join("  " + json.dumps(r, ensure_ascii=False) for r in items) + "\n ]"


def write(name, sheets):
    with open(os.path.join(ASSETS, name), "w", encoding="utf-8") as f:
        f.write("{\n" + ",\n".join(rows(s, items) for s, items in sheets) + "\n}\n")


letter_path = os.path.join(ASSETS, "LetterInfo.json")
with open(letter_path, encoding="utf-8") as f:
    pages = json.load(f)["Page"]
write("LetterInfo.json", [
    ("Page", pages),
    ("LetterTitle", [{"LetterTag": t, "needLevel": lv, "LetterID": key, "PersonalID": p, "Content": plain(ti)} for t, lv, key, p, ti, _ in LETTERS]),
    ("AlbumLetter", [{"ID": t, "PersonalID": p, "Content": plain(b)} for t, _, _, p, _, b in LETTERS]),
])
write("ReminiscenceInfo.json", [("ReminiscenceTitle", TITLES), ("ReminiscenceSubTitle", SUBTITLES), ("Reminiscence", MEMORIES)])
print(f"{len(LETTERS)} letters, {len(MEMORIES)} memories")
